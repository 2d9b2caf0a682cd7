/*
 * Reads the grip that the car's wheels report on dry road, ice and snow by teleporting the car to
 * each surface and letting it settle. The ice is first located with rays cast down onto the road,
 * so the test does not depend on a fixed position.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Content;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Tests.Levels;

/// <summary>On the snow track the car's tyres find dry road, frozen stretches and loose snow beside it, each with its own grip.</summary>
[Collection(nameof(AutopilotCollection))]
public class SnowTrackSurfaceTests
{
    private const int SnowScene = 8;

    [Fact]
    public void Ice_on_the_road_and_snow_off_it_grip_less_than_the_dry_road()
    {
        using var host = RaceSceneTests.Load(SnowScene, GameMode.Drift);
        var car = AIControl.CurrentVehicle!;
        car.canControl = false;
        var body = car.GetComponent<Rigidbody>()!;
        var plan = ContentLibrary.Tracks.ForScene(SnowScene);
        // After the count-down, which holds the car on the grid.
        Assert.True(host.StepUntil(() => GameUI.manage!.gameStarted, maxFrames: 60 * 10));
        host.StepSeconds(0.5);

        float iceAt = float.NaN;
        // Walks the centre line in 2 m steps; NaN means no ice found yet, and the first find ends
        // the loop.
        for (float at = 0.37f; at < plan.Layout.Length && float.IsNaN(iceAt); at += 2f)
        {
            var (p, _, _) = plan.Layout.At(at);
            // Two points 6 m apart must both be ice, and the car goes midway between them: hits at
            // 40.37 and 46.37 give 43.37.
            if (Physics.Raycast(p + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit, 6f) && hit.Collider.GameObject.CompareTag(SurfaceGrip.IceTag)
                && Physics.Raycast(plan.Layout.At(at + 6f).Position + Vector3.UnitY * 3f, -Vector3.UnitY, out var ahead, 6f) && ahead.Collider.GameObject.CompareTag(SurfaceGrip.IceTag))
                iceAt = at + 3f;
        }
        Assert.False(float.IsNaN(iceAt), "no ice on the road");

        float GripAt(float at, float lateral)
        {
            var (p, t, r) = plan.Layout.At(at);
            body.Teleport(p + r * lateral + new Vector3(0f, 0.5f, 0f), Quat.LookRotation(t));
            car.ResetMotion();
            host.StepSeconds(1);
            return car.allWheels.Average(w => w.surfaceGrip);
        }
        float road = GripAt(10f, 0f);
        float ice = GripAt(iceAt, 0f);
        // Aims for the middle of the run-off: a 10 m road, 1 m kerb and 8 m run-off give 10 m.
        float snow = GripAt(10f, plan.Info.RoadWidth / 2f + plan.Info.KerbWidth + plan.Info.RunoffWidth / 2f);
        Assert.Equal(1f, road);
        Assert.Equal(SurfaceGrip.Ice.Grip, ice, 3);
        Assert.Equal(SurfaceGrip.Snow.Grip, snow, 3);
    }
}
