/*
 * Drives a car at full throttle into a tagged box and checks that the tag decides whether the
 * impact reaches the game hooks, the static collision event and the crash sound.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics.Tests;

public sealed class CollisionTests
{
    [Theory]
    [InlineData("Wall", true)]
    [InlineData("Human", false)]
    public void Hitting_a_wall_reaches_the_hooks_and_plays_a_crash_but_pedestrians_never_do(string tag, bool felt)
    {
        var start = ProvingGroundLayout.SkidPadCentre + new Vector3(60f, 0f, -150f);
        using var rig = CarRig.OnProvingGround(CarBehaviors.SemiArcade, start, Vector3.UnitZ);
        var hooks = rig.Car.GameObject.AddComponent<InputPathTests.RecordingHooks>();
        rig.Car.GameHooks = hooks;
        var wall = new GameObject("Wall", rig.Host) { Tag = tag };
        wall.Transform.Position = start + new Vector3(0f, 1f, 40f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 1f);
        int notified = 0;
        void Listen(CarController car, Collision collision) => notified++;
        // The event is static, so a handler left attached would outlive this test and be called
        // for other cars; the finally block detaches it even if the drive throws.
        CarController.OnPlayerCollision += Listen;
        try
        {
            rig.Drive(8f, c => { c.gasInput = 1f; });
        }
        finally
        {
            CarController.OnPlayerCollision -= Listen;
        }
        Assert.Equal(felt, hooks.Collisions > 0);
        Assert.Equal(felt, notified > 0);
        Assert.Equal(felt, rig.Car.crashSound is not null);
    }
}
