using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Content;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Tests.Levels;

/// <summary>
/// A car stopped on a shipped track's run-off drives out of it on the throttle: the rear wheels do not
/// run away to the limiter on the loose ground while the car crawls.
/// </summary>
[Collection(nameof(AutopilotCollection))]
public class RunOffPullAwayTests
{
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(20f, 1f)]
    public void From_rest_on_the_run_off_the_throttle_pulls_the_car_away(float ahead, float side)
    {
        using var host = RaceSceneTests.Load(2, GameMode.Drift);
        var car = AIControl.CurrentVehicle!;
        car.canControl = false;
        var body = car.GetComponent<Rigidbody>()!;
        var plan = ContentLibrary.Tracks.ForScene(2);
        // After the count-down, which holds the car on the grid.
        Assert.True(host.StepUntil(() => GameUI.manage!.gameStarted, maxFrames: 60 * 10));
        host.StepSeconds(0.5);
        // Beside the car's own place on the lap, so the lap tracker does not take it for lost.
        float at = plan.Layout.Nearest(car.Transform.Position, 30f)!.Value.S + ahead;
        var (p, t, r) = plan.Layout.At(at);
        float off = plan.Info.RoadWidth / 2f + plan.Info.KerbWidth + 3f;
        body.Teleport(p + r * off * side + new Vector3(0f, 2f, 0f), Quat.LookRotation(t));
        car.ResetMotion();
        float worstSlip = 0f;
        string? ground = null;
        for (int i = 0; i < 60 * 4; i++)
        {
            car.gasInput = 1f;
            host.Step(1.0 / 60);
            if (i == 90) ground = car.RearLeftWheel!.hit.collider?.GameObject.Name;
            if (i > 60 * 3) worstSlip = MathF.Max(worstSlip, car.allWheels.Where(w => w.canPower && w.isGrounded).Max(w => w.hit.forwardSlip));
        }
        Assert.Equal("Runoff", ground);
        Assert.True(worstSlip < 2f, $"the driven wheels spin at slip {worstSlip:0.0} at {car.speed:0} km/h");
        Assert.True(car.speed > 8f, $"{car.speed:0.0} km/h after 4 s");
    }
}
