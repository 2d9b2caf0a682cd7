using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Content;
using Kaldrix.Content.Data;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Tests.Levels;

/// <summary>The player's car put by hand somewhere beside a shipped track's line, at rest, in a Drift run.</summary>
internal static class TrackSideCar
{
    /// <summary>
    /// Loads the scene, waits for the start and sets the car down <paramref name="offset"/> metres to the
    /// right of the line (negative: left), 60 m into the lap and facing along it, then lets it settle for a
    /// second. The driving inputs are the test's; the lap tracker is off, as it would put a car it takes for
    /// lost back on the line.
    /// </summary>
    public static (GameHost Host, CarController Car) Place(int scene, Func<TrackInfo, float> offset, float lift = 0.1f)
    {
        var host = RaceSceneTests.Load(scene, GameMode.Drift);
        var car = AIControl.CurrentVehicle!;
        car.canControl = false;
        Assert.True(host.StepUntil(() => GameUI.manage!.gameStarted, maxFrames: 60 * 10));
        host.StepSeconds(0.5);
        car.GetComponent<AIVehicle>()!.Enabled = false;
        var plan = ContentLibrary.Tracks.ForScene(scene);
        var (p, t, r) = plan.Layout.At(60f);
        car.GetComponent<Rigidbody>()!.Teleport(p + r * offset(plan.Info) + new Vector3(0f, lift, 0f), Quat.LookRotation(t));
        car.ResetMotion();
        host.StepSeconds(1.0);
        return (host, car);
    }

    /// <summary>Metres from the line to a point <paramref name="beyond"/> metres past the kerb, on the run-off.</summary>
    public static float OnTheRunOff(TrackInfo info, float beyond = 3f) => info.RoadWidth / 2f + info.KerbWidth + beyond;
}
