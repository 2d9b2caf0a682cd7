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

    /// <summary>
    /// The figures of <c>kaldrix --bench cars</c>: one physics step with 1, 4 and 16 cars on the pad,
    /// against the pad alone, each as the best of a few runs of <paramref name="steps"/> steps.
    /// </summary>
    public static void Report(TextWriter output, int steps = 1000, int runs = 5)
    {
        double baseline = Best(0, steps, runs);
        output.WriteLine($"cars: world alone {baseline * 1000:F1} us/step");
        foreach (int n in new[] { 1, 4, 16 })
        {
            double ms = Best(n, steps, runs);
            double perCar = (ms - baseline) / n;
            output.WriteLine($"cars: {n,2} cars {ms * 1000:F1} us/step, {perCar * 1000:F1} us per car per step ({(perCar <= 0.05 ? "within" : "over")} the 50 us target)");
        }
    }

    private static double Best(int cars, int steps, int runs)
    {
        using var m = new CarStepMeasurement(cars);
        m.Step(steps / 4);
        double best = double.MaxValue;
        for (int i = 0; i < runs; i++) best = Math.Min(best, m.MeasureMilliseconds(steps));
        return best;
    }
}
