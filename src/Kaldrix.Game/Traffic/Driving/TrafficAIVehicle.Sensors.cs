using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Traffic;

public sealed partial class TrafficAIVehicle
{
    /// <summary><see cref="stopTimer"/> at the end of its ramp: the car has waited and braked and now reverses.</summary>
    public const float BrakedStopTimer = 3f;

    private enum RayRule { Left, Centre, Right, Back }

    /// <summary>The six sensor rays in casting order: side (−1 left, +1 right), angle factor, length factor, rule.</summary>
    private static readonly (int Side, float Rotate, float Lentgh, RayRule Rule)[] Rays =
    {
        (-1, -1f, 7f, RayRule.Left),
        (0, 0f, 10f, RayRule.Centre),
        (1, 1f, 7f, RayRule.Right),
        (-1, -3f, 6f, RayRule.Left),
        (0, 0f, float.NaN, RayRule.Back),
        (1, 3f, 6f, RayRule.Right),
    };

    /// <summary>Wait ranges of the blocked reaction, seconds before division by <see cref="waitTimer"/>.</summary>
    private static readonly (float Min, float Max) LeftWait = (2f, 5f), RightWait = (2.5f, 5f), CentreWait = (5f, 10f);

    private const float SideBlockDistance = 0.5f;
    private const float SlowDownSpeed = 10f;

    private void CastSensors()
    {
        var origin = raycastPoint ?? Transform;
        var rotation = Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        for (int i = 0; i < Rays.Length; i++)
        {
            var ray = Rays[i];
            rotate = ray.Rotate;
            lentgh = ray.Rule == RayRule.Back ? -rayCastBackLentgh : ray.Lentgh;
            var start = origin.Position + right * (ray.Side * rayCastSideLentgh);
            var direction = Vector3.Transform(new Vector3(rayCastAngle * rotate, 0f, rayCastLentgh * lentgh), rotation);
            // The back ray's length is negative: the query reports nothing for it, as it would for any
            // ray of no length.
            float length = lentgh * rayCastLentgh;
            if (!Physics.Raycast(start, direction, out var hit, length, layerMask)) continue;
            hitting = true;
            float d = hit.Distance;
            switch (ray.Rule)
            {
                case RayRule.Left:
                    LeftHitDistance = 10f - d;
                    if (vehicleSpeed > SlowDownSpeed) currentFwdSpeed -= 1f;
                    if (d < SideBlockDistance) Blocked(LeftWait);
                    break;
                case RayRule.Right:
                    RightHitDistance = d - 10f;
                    if (vehicleSpeed > SlowDownSpeed) currentFwdSpeed -= 1f;
                    if (d < SideBlockDistance) Blocked(RightWait);
                    break;
                case RayRule.Centre:
                    LeftHitDistance = 5f;
                    if (d < lentgh / 2f) Blocked(CentreWait);
                    break;
                case RayRule.Back:
                    if (vehicleSpeed > 0f) AIBrake = true;
                    break;
            }
            Queue(hit.Collider);
        }
    }

    /// <summary>
    /// Behind a car held at a light, or queued behind one, brake as it brakes unless it faces across at 120°
    /// or more. The whole queue waits: a car that saw only the one ahead of it as an obstacle would steer
    /// round it and draw up beside the car at the light, and the two lock together when one turns across the other.
    /// </summary>
    private void Queue(Collider collider)
    {
        var root = collider.AttachedRigidbody?.GameObject ?? collider.GameObject;
        var other = root.Transform.Root.GameObject.GetComponent<TrafficAIVehicle>();
        if (other is null)
        {
            QueueBehindPlayer(root);
            return;
        }
        if (ReferenceEquals(other, this) || !(other.trafficStop || other.queued)) return;
        if (MathF.Abs(Quaternion.Dot(Transform.Rotation, other.Transform.Rotation)) <= 0.5f) return;
        AIBrake = other.AIBrake;
        queued = AIBrake;
    }

    /// <summary>Below this speed, km/h, the player's car ahead is queued behind even by a car standing still.</summary>
    private const float PlayerCrawlSpeed = 5f;

    /// <summary>
    /// The player's car ahead going the same way, slower than this car: brake and queue behind it as behind
    /// a car at a light (or, slower than a crawl, at all). Steering round it instead, a car drew up beside it
    /// at the light or ran into its back, and police give chase after any touch.
    /// </summary>
    private void QueueBehindPlayer(GameObject hit)
    {
        if (fallowMe || player is null || hit.Transform.Root != player.Root) return;
        if (MathF.Abs(Quaternion.Dot(Transform.Rotation, player.Rotation)) <= 0.5f) return;
        float playerSpeed = PlayerSpeed();
        if (playerSpeed >= PlayerCrawlSpeed && playerSpeed >= (_body?.Velocity.Length() ?? 0f) * 3.6f) return;
        AIBrake = true;
        queued = true;
    }

    private void Blocked((float Min, float Max) wait)
    {
        if (waitingTime == 0f && !RearGear)
        {
            waitingTime = wait.Min + (float)random.NextDouble() * (wait.Max - wait.Min);
            if (horn is not null && !horn.IsPlaying) horn.Play();
        }
        RearGear = true;
    }

    private void BlockedRoutine(float dt)
    {
        if (!RearGear) return;
        if (waitingTime != 0f) waitingTime = Mathf.MoveTowards(waitingTime, 0f, dt * waitTimer);
        else if (hitting)
        {
            if (stopTimer != BrakedStopTimer)
            {
                AIBrake = true;
                stopTimer = Mathf.MoveTowards(stopTimer, BrakedStopTimer, dt * waitTimer);
            }
            hittingTimer = 0f;
        }
        else
        {
            hittingTimer = Mathf.MoveTowards(hittingTimer, 1f, dt * waitTimer);
            if (hittingTimer == 1f)
            {
                stopTimer = 0f;
                RearGear = false;
            }
        }
    }
}
