/*
 * Drives a real race car into walls and over track edges and records what reaches
 * CarGameHooks.Vibrate, the static hook for rumble. Each test installs a list as the sink, sets
 * the vibration preference and the gamepad state, runs the host, then examines the recorded
 * pulses. The sink is shared by the whole process, so it is cleared in a finally block even when
 * an assertion fails.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Content.Data;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Tests.Levels;

namespace Kaldrix.Game.Tests.Gameplay;

/// <summary>
/// The gamepad's rumble through the real collision and wheel paths of a race, with a recording sink
/// where the app puts the device.
/// </summary>
[Collection(nameof(AutopilotCollection))]
public class GamepadRumbleTests
{
    /// <summary>
    /// Speeds are in metres per second: 30 is 108 km/h and 12 is about 43 km/h. Each row that
    /// expects silence changes one thing from the first.
    /// </summary>
    public static TheoryData<string, float, string, bool, bool, bool> Crashes() => new()
    {
        { "a wall hit fast", 30f, "Wall", true, true, true },
        { "a wall hit below the feedback speed", 12f, "Wall", true, true, false },
        { "vibration switched off", 30f, "Wall", false, true, false },
        { "no gamepad", 30f, "Wall", true, false, false },
        { "a pedestrian hit fast", 30f, CarController.HumanTag, true, true, false },
    };

    [Theory]
    [MemberData(nameof(Crashes))]
    public void A_crash_pulses_the_gamepad_only_when_fast_allowed_and_not_a_pedestrian(string what, float speed, string tag, bool allowed, bool gamepad, bool pulses)
    {
        var felt = new List<Rumble>();
        CarGameHooks.Vibrate = felt.Add;
        try
        {
            using var host = RaceSceneTests.Load(2, GameMode.Race);
            // The preference is stored inverted: 0 means vibration is on and 1 means it is off.
            Preferences.Game.SetInt(PrefKeys.VibrateActive, allowed ? 0 : 1);
            host.Input.SetGamepadConnected(gamepad);
            // The car is thrown only once the race has started. The wait gives up after 1800
            // frames.
            Assert.True(host.StepUntil(() => GameUI.manage!.gameStarted, maxFrames: 60 * 30));
            var car = AIControl.CurrentVehicle!;
            var body = car.GetComponent<Rigidbody>()!;
            var forward = car.Transform.Forward;
            var wall = new GameObject("Crash Wall") { Tag = tag };
            // The wall's centre is 12 m ahead and 1 m up. At 2 m tall and 1 m thick, it reaches
            // from the car's origin height upwards, with its near face 11.5 m away.
            wall.Transform.SetPositionAndRotation(car.Transform.Position + forward * 12f + Vector3.UnitY, car.Transform.Rotation);
            wall.AddComponent<BoxCollider>().Size = new Vector3(12f, 2f, 1f);
            body.Velocity = forward * speed;
            host.StepFrames(60);
            // The wall was reached: the car is no longer moving at the speed it was thrown at.
            Assert.True(body.Velocity.Length() < speed * 0.8f, $"{what}: the car never reached the wall ({body.Velocity.Length():0.0} m/s)");
            int crashes = felt.Count(r => r == CarGameHooks.CrashRumble);
            // A crash needs at least one crash pulse, and other rumble may accompany it. The
            // silent cases allow no pulse of any kind.
            Assert.True(pulses ? crashes >= 1 : felt.Count == 0, $"{what}: {string.Join(", ", felt)}");
        }
        finally
        {
            CarGameHooks.Vibrate = null;
        }
    }

    public static TheoryData<string, bool> Grounds() => new()
    {
        { "kerb", true },
        { "run-off", true },
        { "run-off", false },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void Kerbs_buzz_the_light_motor_and_verges_the_heavy_one_while_vibration_is_allowed(string ground, bool allowed)
    {
        var felt = new List<Rumble>();
        CarGameHooks.Vibrate = felt.Add;
        try
        {
            // The kerb offset is the middle of the kerb strip: a 10 m road with 1 m kerbs gives
            // 5.5 m from the centre line.
            Func<TrackInfo, float> offset = ground == "kerb"
                ? info => info.RoadWidth / 2f + info.KerbWidth / 2f
                : info => TrackSideCar.OnTheRunOff(info, beyond: 4f);
            var (host, car) = TrackSideCar.Place(2, offset);
            using var _ = host;
            Preferences.Game.SetInt(PrefKeys.VibrateActive, allowed ? 0 : 1);
            host.Input.SetGamepadConnected(true);
            host.StepFrames(2);
            // Standing still on it: nothing.
            Assert.Empty(felt);
            // Three seconds of full throttle in steps of 1/60 s, with the gas set again before
            // each step.
            for (int i = 0; i < 60 * 3; i++)
            {
                car.gasInput = 1f;
                host.Step(1.0 / 60);
            }
            // Proves the car was fast enough to rumble, so an empty list below is due to the
            // switch and not to a slow car.
            Assert.True(car.speed > CarGameHooks.GroundRumbleSpeed, $"{car.speed:0} km/h");
            if (!allowed)
            {
                Assert.Empty(felt);
                return;
            }
            Assert.NotEmpty(felt);
            Assert.DoesNotContain(CarGameHooks.CrashRumble, felt);
            // The strongest pulse by combined motor strength stands for the ground. Low is the
            // heavy motor and High the light one.
            var strongest = felt.MaxBy(r => r.Low + r.High);
            Assert.True(ground == "kerb" ? strongest.High > strongest.Low : strongest.Low > strongest.High, $"{ground}: {strongest}");
            Assert.True(strongest.Low + strongest.High < 1f, $"a {ground} rumbles lighter than a crash: {strongest}");
        }
        finally
        {
            CarGameHooks.Vibrate = null;
        }
    }
}
