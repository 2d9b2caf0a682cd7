using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Tests.Fixtures;

/// <summary>Moves a car straight at its lap tracker's next node at a fixed speed: the racing line without physics.</summary>
public sealed class RailDriver : Behaviour
{
    public float metresPerSecond = 30f;

    protected override void Update()
    {
        var tracker = GetComponent<AIVehicle>();
        var target = tracker?.nextNode;
        if (target is null || GameUI().gameStarted == false) return;
        var to = target.Transform.Position - Transform.Position;
        // At the node already: on along the line, so a node the tracker counts only once it is well past
        // (one at a bend) does not hold the car rocking on top of it.
        if (to.Length() < 1.5f && target.nextNode is { } after) to = after.Transform.Position - Transform.Position;
        float step = metresPerSecond * Time.DeltaTime;
        if (to.Length() < 1e-3f) return;
        var dir = Vector3.Normalize(to);
        Transform.Position += dir * MathF.Min(step, to.Length() + 0.5f);
        Transform.Rotation = Quat.LookRotation(new Vector3(dir.X, 0f, dir.Z));
    }

    private static Kaldrix.Game.Gameplay.GameUI GameUI() => Kaldrix.Game.Gameplay.GameUI.manage!;
}
