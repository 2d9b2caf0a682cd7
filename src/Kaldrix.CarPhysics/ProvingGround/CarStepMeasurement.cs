using System.Diagnostics;
using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>
/// Cars circling on the proving ground, for measuring what a physics step costs. Each frame runs
/// exactly one physics step (frame time = step time), so a frame's cost is a step's cost.
/// </summary>
public sealed class CarStepMeasurement : IDisposable
{
    public GameHost Host { get; }
    public IReadOnlyList<CarController> Cars { get; }

    /// <param name="cars">How many cars; 0 measures the world alone.</param>
    /// <param name="wholeGround">The whole proving ground (cones, kerbs) instead of the bare pad.</param>
    public CarStepMeasurement(int cars, bool wholeGround = false)
    {
        if (cars < 0) throw new ArgumentOutOfRangeException(nameof(cars), cars, "No negative car counts.");
        Host = HeadlessHost.Create();
        if (wholeGround)
        {
            Host.SceneManager.Register(0, ProvingGroundScene.SceneName, () => new ProvingGroundScene { SpawnCar = false });
            Host.SceneManager.LoadSceneNow(0);
        }
        else
        {
            var pad = new GameObject("Pad", Host);
            pad.Transform.Position = new Vector3(0f, -ProvingGroundLayout.PadSize.Y * 0.5f, 0f);
            pad.AddComponent<BoxCollider>().Size = ProvingGroundLayout.PadSize;
        }
        var list = new List<CarController>(cars);
        for (int i = 0; i < cars; i++)
        {
            // A grid on open tarmac, far enough apart never to touch while circling.
            var at = ProvingGroundLayout.SkidPadCentre + new Vector3(-300f + (i % 4) * 90f, 0f, -250f - (i / 4) * 90f);
            var car = CarFactory.Create(CarSpec.MidClass, at, Quaternion.Identity, Host);
            car.behaviorOverride = CarBehaviors.Drift;
            car.canControl = false;
            car.gasInput = 0.6f;
            car.steerInput = 0.5f;
            list.Add(car);
        }
        Cars = list;
        // Settle and get rolling.
        Step(150);
    }

    /// <summary>Runs <paramref name="steps"/> physics steps.</summary>
    public void Step(int steps)
    {
        double dt = Host.Time.FixedDeltaTime;
        for (int i = 0; i < steps; i++) Host.Step(dt);
    }

    /// <summary>Mean wall-clock milliseconds of one physics step over <paramref name="steps"/> steps.</summary>
    public double MeasureMilliseconds(int steps)
    {
        var watch = Stopwatch.StartNew();
        Step(steps);
        return watch.Elapsed.TotalMilliseconds / steps;
    }

    public void Dispose() => Host.Dispose();
}
