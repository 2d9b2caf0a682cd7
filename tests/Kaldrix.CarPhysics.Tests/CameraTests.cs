/*
 * Checks camera shake, the chase camera, orbit reset and mode cycling by stepping a headless game,
 * with no real-time waiting. The driving tests use CarRig, whose Drive calls the given script
 * before each 0.02 s physics step, so the script both steers the car and samples the camera.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics.Tests;

public sealed class CameraTests
{
    [Fact]
    public void Shakes_add_up_then_fade_back_to_rest()
    {
        using var host = HeadlessHost.Create();
        var shake = new GameObject("Camera", host).AddComponent<CameraShake>();
        shake.random = new Random(1);
        shake.ShakeCamera(0.5f, 0.5f);
        // Each call adds 0.5 to a resting value of 1: 1.5 after the first, 2 after the second.
        Assert.Equal(1.5f, shake.startAmount);
        Assert.Equal(1.5f, shake.startDuration);
        shake.ShakeCamera(0.5f, 0.5f);
        Assert.Equal(2f, shake.startDuration);
        host.Step();
        Assert.NotEqual(Quaternion.Identity, shake.Transform.LocalRotation);
        Assert.True(host.StepUntil(() => !shake.isRunning, 2000));
        Assert.Equal(Quaternion.Identity, shake.Transform.LocalRotation);
        Assert.Equal(1f, shake.shakeAmount);
        Assert.Equal(1f, shake.shakeDuration);
    }

    [Fact]
    public void Chase_camera_stays_behind_a_drifting_car_without_jumps()
    {
        using var rig = CarRig.OnProvingGround(CarBehaviors.Drift, ProvingGroundLayout.SkidPadCentre + new Vector3(0f, 0f, -150f), Vector3.UnitZ);
        var camera = CarCameraRig.Create(rig.Host, rig.Car);
        // Snap and one step come before the first sample, so the initial placement isn't measured
        // as a jump.
        camera.Snap();
        rig.Host.Step(CarRig.Dt);
        var last = camera.Transform.Position;
        float worstJump = 0f, worstDistance = 0f;
        float start = rig.Time;
        rig.Drive(8f, c =>
        {
            float t = rig.Time - start;
            c.gasInput = 1f;
            // A half-second handbrake pull starts the slide; from then on the steering flips
            // between full locks around a 30 degree slip angle to hold it.
            c.handbrakeInput = t is > 3f and < 3.5f ? 1f : 0f;
            c.steerInput = t > 3f ? (rig.HeadingToTravel > 30f ? 1f : -1f) : 0f;
            var now = camera.Transform.Position;
            worstJump = MathF.Max(worstJump, Vector3.Distance(now, last));
            worstDistance = MathF.Max(worstDistance, Vector3.Distance(now, c.Transform.Position));
            last = now;
        });
        // 50 steps a second at up to ~70 km/h: a smooth camera moves well under a metre a step.
        Assert.True(worstJump < 1f, $"jumped {worstJump:F2} m");
        Assert.InRange(worstDistance, 4f, 12f);
        // In the car's own space, Y is height above its origin along its up axis.
        var toCamera = rig.Car.Transform.InverseTransformPoint(camera.Transform.Position);
        Assert.True(toCamera.Y > 0.5f);
    }

    [Fact]
    public void The_orbit_returns_behind_the_car_after_five_quiet_seconds_at_speed()
    {
        using var rig = CarRig.OnRunway(CarBehaviors.SemiArcade);
        var camera = CarCameraRig.Create(rig.Host, rig.Car);
        rig.Drive(6f, c => { c.gasInput = 1f; });
        // Set once the car is at speed. Four seconds later the orbit must still be 40; at 5.5
        // seconds, past the five-second wait, it must be 0.
        camera.orbitX = 40f;
        rig.Drive(4f, c => { c.gasInput = 1f; });
        Assert.Equal(40f, camera.orbitX);
        rig.Drive(1.5f, c => { c.gasInput = 1f; });
        Assert.Equal(0f, camera.orbitX);
    }

    [Fact]
    public void Modes_cycle_back_to_the_chase_view()
    {
        using var host = HeadlessHost.Create();
        var camera = CarCameraRig.Create(host, null);
        // Six calls must land on TPS, so a change to the number of modes may need a new count
        // here.
        for (int i = 0; i < 6; i++) camera.ChangeCamera();
        Assert.Equal(CameraMode.TPS, camera.cameraMode);
    }
}
