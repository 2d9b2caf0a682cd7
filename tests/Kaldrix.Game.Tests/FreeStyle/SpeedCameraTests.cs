/*
 * Checks the speed camera: what a flash pays, how soon it can pay again, and what its read-out
 * shows. Each test sets the car's speed by hand and enters a camera volume through the car's
 * hooks. Pay is read from LasttotalDriftCoins, the read-out from the police UI.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;

namespace Kaldrix.Game.Tests.FreeStyle;

public class SpeedCameraTests
{
    /// <summary>
    /// The limit is strict, so 120 pays nothing, and the fraction is cut rather than rounded: 187.9
    /// pays 187.
    /// </summary>
    [Theory]
    [InlineData(121f, 121)]
    [InlineData(187.9f, 187)]
    [InlineData(120f, 0)]
    [InlineData(60f, 0)]
    public void A_flash_above_120_km_h_pays_the_whole_speed(float speed, int paid)
    {
        using var f = new FreeStyleFixture();
        var camera = FreeStyleFixture.Zone("Camera", new Vector3(0f, 0f, 50f), CarGameHooks.CameraTrafficTag);
        f.Car.speed = speed;
        f.Enter(camera);
        Assert.Equal(paid, f.UI.LasttotalDriftCoins);
    }

    [Fact]
    public void A_camera_pays_once_per_flash_and_again_after_half_a_second()
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        var camera = FreeStyleFixture.Zone("Camera", new Vector3(0f, 0f, 50f), CarGameHooks.CameraTrafficTag);
        f.Car.speed = 121f;
        f.Enter(camera);
        f.StepSeconds(0.3);
        f.Car.speed = 121f;
        f.Hooks.OnCarTriggerEnter(f.Car, camera.GetComponent<Engine.Collider>()!);
        Assert.Equal(121, f.UI.LasttotalDriftCoins);
        // Now 0.6 s have passed since the paid flash but only 0.3 s since the ignored entry, so an
        // ignored entry must not restart the wait. The total becomes 121 + 150 = 271.
        f.StepSeconds(0.3);
        f.Car.speed = 150f;
        f.Enter(camera);
        Assert.Equal(271, f.UI.LasttotalDriftCoins);
    }

    [Fact]
    public void The_read_out_follows_the_speed_during_the_flash_then_freezes_for_five_seconds()
    {
        using var f = new FreeStyleFixture();
        var body = f.Car.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(0f, 0f, 40f);
        f.StepSeconds(0.2);
        var camera = FreeStyleFixture.Zone("Camera", new Vector3(0f, 0f, 50f), CarGameHooks.CameraTrafficTag);
        f.Car.speed = 130f;
        f.Enter(camera);
        var seen = new HashSet<string>();
        // At 60 frames a second, 40 frames last about 0.67 s, enough to outlive the flash. The
        // velocity grows by 1 each frame so that a live read-out has to change.
        for (int i = 0; i < 40; i++)
        {
            body.Velocity = new Vector3(0f, 0f, 30f + i);
            f.Host.Step();
            if (f.Police.CameraTraffic!.ActiveSelf) seen.Add(f.Police.TrafficCameraTopSpeed!.Value);
        }
        Assert.True(seen.Count > 10, "the read-out should change with the speed during the flash");
        Assert.False(f.Police.CameraTraffic!.ActiveSelf);
        string frozen = f.Police.TrafficCameraTopSpeed!.Value;
        // A much lower speed would show up at once if the read-out were still live.
        body.Velocity = new Vector3(0f, 0f, 5f);
        f.StepSeconds(4.0);
        Assert.True(f.Police.TrafficCameraUI!.ActiveSelf);
        Assert.Equal(frozen, f.Police.TrafficCameraTopSpeed.Value);
        f.StepSeconds(1.2);
        Assert.False(f.Police.TrafficCameraUI.ActiveSelf);
    }
}
