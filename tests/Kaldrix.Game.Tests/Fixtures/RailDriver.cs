using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Tests.Fixtures;

/// <summary>
/// Moves a car straight at its lap tracker's next node at a fixed speed: the racing line without physics.
/// It moves on the physics step, as a driven car does, so the tracker sees each move.
/// </summary>
public sealed class RailDriver : Behaviour
{
    public float metresPerSecond = 30f;

    protected override void FixedUpdate()
    {
        var tracker = GetComponent<AIVehicle>();
        var target = tracker?.nextNode;
        if (target is null || GameUI().gameStarted == false) return;
        // Aim a little past the node along its own forward axis, so arriving always crosses its plane,
        // however sharply the line turns there.
        var goal = target.Transform.Position + target.Transform.Forward * 0.6f;
        var to = goal - Transform.Position;
        float step = metresPerSecond * Time.FixedDeltaTime;
        if (to.Length() < 1e-3f) return;
        var dir = Vector3.Normalize(to);
        Transform.Position += dir * MathF.Min(step, to.Length());
        Transform.Rotation = Quat.LookRotation(new Vector3(dir.X, 0f, dir.Z));
    }

    private static Kaldrix.Game.Gameplay.GameUI GameUI() => Kaldrix.Game.Gameplay.GameUI.manage!;
}
