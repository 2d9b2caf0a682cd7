using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;

namespace Kaldrix.Game.RaceAI;

/// <summary>
/// The driver: a target speed from the nodes' speed limits ahead with room to brake for each, a look at
/// the cars ahead (move over to pass a slower one, hold back when there is no room), nitro where the
/// line opens up, and steering toward a point on the line a speed-dependent distance ahead. Racers and
/// the player's car on autopilot drive with it alike.
/// </summary>
public sealed partial class AIVehicle
{
    /// <summary>Share of the speed profile's corner speeds this driver takes (1 is the profile's own limit).</summary>
    public float pace = DefaultPace;

    public const float DefaultPace = 0.84f;

    /// <summary>Deceleration (m/s²) the driver plans its braking with; the cars stop harder, so it has margin.</summary>
    public const float PlannedBraking = 6.5f;

    /// <summary>Node limits (km/h) at or above this are the speed profile's straight-line cap, not a bend.</summary>
    public const float StraightSpeed = 180f;

    /// <summary>How far ahead (m) the driver looks for slower bends.</summary>
    public const float BrakeLookMetres = 220f;

    /// <summary>Cars closer ahead than this (m) and within <see cref="PathHalfWidth"/> of the nose are in the way.</summary>
    public const float TrafficLookMetres = 30f;
    public const float PathHalfWidth = 2.3f;

    /// <summary>How far (m) the driver moves over to pass, and how fast (m/s) it moves.</summary>
    public const float PassOffset = 3.5f;
    private const float LaneChangeRate = 2.5f;

    /// <summary>Road kept between the car's middle and the road's edge when moving over, m.</summary>
    private const float EdgeMargin = 1.6f;

    /// <summary>Km/h over the target speed at which the driver brakes rather than coasts.</summary>
    private const float BrakeMargin = 4f;

    /// <summary>Km/h under the target speed from which the nitro helps.</summary>
    private const float NitroMargin = 12f;

    private const float WheelbaseForSteering = 2.6f;

    /// <summary>Share of the body slip the driver steers against.</summary>
    private const float CounterSteerShare = 0.9f;

    /// <summary>Body slip (degrees) from which the driver eases the throttle, and the width over which it closes it.</summary>
    private const float SlideEaseAngle = 6f, SlideEaseWidth = 14f;

    /// <summary>Target speed the driver chose on the last step, km/h.</summary>
    public float targetSpeed;

    /// <summary>Metres right of the line the driver is moving to (passing), on top of its own side offset.</summary>
    public float laneOffset => _laneOffset;

    private AINode? _lineNode;
    private float _laneOffset;
    private float _laneGoal;

    /// <summary>Keeps <see cref="_lineNode"/> at the start of the line segment the nose is on.</summary>
    private void FollowLine(Vector3 front)
    {
        _lineNode ??= currentNode ?? nextNode;
        for (int i = 0; i < 8 && _lineNode?.nextNode is { } n && HasPassed(n, front); i++) _lineNode = n;
    }

    private void ChooseThrottle(CarController car, GameUI? ui)
    {
        bool player = IsPlayerCar;
        if (player && ui is not null) ui.carBrakeWarning = false;
        var node = currentNode;
        if (node is null) return;

        float v = car.speed;
        float limit = SpeedLimitAhead(car);
        float traffic = Traffic(car);
        if (float.IsPositiveInfinity(limit) && float.IsPositiveInfinity(traffic))
        {
            // A line without speed limits and a clear road: brake at flagged nodes when fast and turning.
            LegacyThrottle(car, node, player, ui);
            return;
        }
        float target = MathF.Min(limit, traffic);
        targetSpeed = target;
        if (v > target + BrakeMargin)
        {
            AIAccel = BrakeAccel;
            AIBrake = true;
            if (player && ui is not null) ui.carBrakeWarning = true;
        }
        else
        {
            // The lap tracker's gas output is multiplied by four: a quarter is already full throttle.
            AIAccel = v < target - 6f ? 1f : Mathf.Clamp01((target - v) / 6f) * 0.25f;
            // Feed the throttle in while the tail is out, as a driver would, instead of spinning it.
            float slide = MathF.Abs(car.bodySlipAngle);
            if (slide > SlideEaseAngle) AIAccel = MathF.Min(AIAccel, 0.25f * Mathf.Clamp01(1f - (slide - SlideEaseAngle) / SlideEaseWidth));
            AIBrake = false;
        }
        AINitro = (node.nodeSetting.nitro || (_lineNode?.nodeSetting.nitro ?? false))
            && v < target - NitroMargin && MathF.Abs(AISteer) < 0.12f && !AIBrake;
        AdvanceNextNode(node);
    }

    private const float LegacyBrakeSpeed = 120f;

    private void LegacyThrottle(CarController car, AINode node, bool player, GameUI? ui)
    {
        targetSpeed = float.PositiveInfinity;
        if (AISteer != 0f && car.speed > LegacyBrakeSpeed && node.nodeSetting.brakeing)
        {
            AIAccel = BrakeAccel;
            AIBrake = true;
            if (player && ui is not null) ui.carBrakeWarning = true;
        }
        else
        {
            AIAccel = 1f;
            AIBrake = false;
        }
        AINitro = node.nodeSetting.nitro;
        AdvanceNextNode(node);
    }

    private void AdvanceNextNode(AINode node)
    {
        if (!goNextNode) return;
        nextNode = node.nextNode;
        goNextNode = false;
    }

    /// <summary>
    /// Share of the race preset's grip the car's handling preset gives: the drift preset's looser rear
    /// takes bends slower, so a car on autopilot in a drift run does not spin out of every one.
    /// </summary>
    private static float PresetPace(CarBehavior behavior) =>
        Math.Clamp(MathF.Sqrt(behavior.RearLateral.PeakGrip / CarBehaviors.SemiArcade.RearLateral.PeakGrip), 0.5f, 1.1f);

    /// <summary>The highest speed (km/h) from which every slower node ahead can still be reached braking at <see cref="PlannedBraking"/>.</summary>
    private float SpeedLimitAhead(CarController car)
    {
        // Corner speed goes with the square root of grip: the preset's and the tyres'. Racers take the
        // corners at the pace of the player's car, so a field of better cars stays a race.
        var paceCar = car.AICarActive && AIControl.CurrentVehicle is { } player ? player : car;
        float tyres = paceCar.RearLeftWheel?.tyreGrip ?? 1f;
        float share = pace * PresetPace(car.Behavior) * MathF.Sqrt(Math.Clamp(tyres, 0.5f, 1.5f));
        var node = _lineNode?.nextNode;
        if (node is null) return float.PositiveInfinity;
        Vector3 front = FrontPosition;
        float distance = Vector3.Distance(front, node.Transform.Position);
        float best = float.PositiveInfinity;
        for (int i = 0; i < 64 && node is not null && distance < BrakeLookMetres; i++)
        {
            // The profile's own top speed is no corner: on the straights the car's engine is the limit.
            if (node.targetSpeed > 0f && node.targetSpeed < StraightSpeed)
            {
                float limit = node.targetSpeed / 3.6f * share;
                float from = MathF.Sqrt(limit * limit + 2f * PlannedBraking * distance);
                best = MathF.Min(best, from);
            }
            var next = node.nextNode;
            if (next is null) break;
            distance += Vector3.Distance(node.Transform.Position, next.Transform.Position);
            node = next;
        }
        return best * 3.6f;
    }

    /// <summary>
    /// Looks at the other cars: a slower one in the path ahead makes the driver move over to the side with
    /// more room; when it is close and there is no room the driver holds its speed. Returns the speed
    /// (km/h) traffic allows, and moves the lane offset.
    /// </summary>
    private float Traffic(CarController car)
    {
        float allowed = float.PositiveInfinity;
        float half = HalfRoom();
        _laneGoal = 0f;
        var cars = AIControl.manage?.SpawnedCars;
        if (cars is not null && car.speed > 10f)
        {
            float nearest = float.PositiveInfinity;
            foreach (var other in cars)
            {
                if (ReferenceEquals(other, car) || !other.GameObject.ActiveInHierarchy) continue;
                Vector3 rel = Transform.InverseTransformPoint(other.Transform.Position);
                if (rel.Z <= 0f || rel.Z > TrafficLookMetres || MathF.Abs(rel.X) > PathHalfWidth * 2f) continue;
                float closing = car.speed - other.speed;
                if (closing <= 0f || rel.Z >= nearest) continue;
                nearest = rel.Z;
                // Pass on the side away from the slower car, if the road has room there; else the other side.
                float side = rel.X > 0f ? -1f : 1f;
                float goal = _laneOffset + side * PassOffset;
                float own = SideOffset * sideAngle.X;
                if (MathF.Abs(own + goal) > half) goal = _laneOffset - side * PassOffset;
                if (MathF.Abs(own + goal) > half) goal = Math.Clamp(goal, -half - own, half - own);
                _laneGoal = goal;
                bool blocked = MathF.Abs(rel.X - (goal - _laneOffset)) < PathHalfWidth;
                if (MathF.Abs(rel.X) < PathHalfWidth && (blocked || rel.Z < 12f))
                    allowed = MathF.Min(allowed, other.speed + rel.Z * 0.8f);
            }
        }
        _laneOffset = Mathf.MoveTowards(_laneOffset, _laneGoal, LaneChangeRate * _stepSeconds);
        return allowed;
    }

    /// <summary>How far from the line (m) the car's middle may go on this segment.</summary>
    private float HalfRoom()
    {
        float width = _lineNode?.roadWidth ?? 0f;
        return width > 0f ? MathF.Max(0f, width * 0.5f - EdgeMargin) : SideOffset;
    }

    /// <summary>Steers toward a point on the line ahead, offset to this driver's side and lane.</summary>
    private void Steer(CarController car)
    {
        if (nextNode is null) return;
        Vector3 aim = AimPoint(car) ?? nextNode.Transform.Position;
        Vector3 local = Transform.InverseTransformPoint(aim);
        targetAngle = Math.Clamp(MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg, -MaxTargetAngle, MaxTargetAngle);
        float look = MathF.Max(new Vector2(local.X, local.Z).Length(), 1f);
        // Pure pursuit: the wheel angle whose arc runs through the aim point.
        float wheel = MathF.Atan(2f * WheelbaseForSteering * MathF.Sin(targetAngle * Mathf.Deg2Rad) / look) * Mathf.Rad2Deg;
        // With the tail out the front wheels are pointed along the travel first (counter-steer).
        wheel += car.bodySlipAngle * CounterSteerShare;
        float fraction = Math.Clamp(wheel / MathF.Max(car.SteerAngleLimit, 1f), -1f, 1f);
        // The input hook doubles the steering output.
        AISteer = Mathf.SmoothStep(AISteer, fraction * 0.5f, steerSpeed / 3f);
    }

    private Vector3? AimPoint(CarController car)
    {
        var from = _lineNode;
        var to = from?.nextNode;
        if (from is null || to is null) return null;
        float ahead = 7f + car.speed / 3.6f * 0.55f;
        Vector3 a = from.Transform.Position, b = to.Transform.Position;
        Vector3 seg = b - a;
        float len = seg.Length();
        if (len < 1e-3f) return null;
        float along = Math.Clamp(Vector3.Dot(FrontPosition - a, seg) / (len * len), 0f, 1f) * len;
        float remaining = ahead + along;
        for (int i = 0; i < 32 && remaining > len; i++)
        {
            remaining -= len;
            from = to;
            to = to.nextNode;
            if (to is null) return from.Transform.Position;
            a = from.Transform.Position;
            b = to.Transform.Position;
            seg = b - a;
            len = MathF.Max(seg.Length(), 1e-3f);
        }
        Vector3 dir = seg / len;
        Vector3 right = Vector3.Normalize(new Vector3(dir.Z, 0f, -dir.X));
        float half = HalfRoom();
        float offset = Math.Clamp(SideOffset * sideAngle.X + _laneOffset, -half, half);
        return a + dir * remaining + right * offset;
    }
}
