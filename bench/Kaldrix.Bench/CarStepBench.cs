using BenchmarkDotNet.Attributes;
using Kaldrix.CarPhysics;

namespace Kaldrix.Bench;

/// <summary>One physics step (with the frame around it) for 1, 4 and 16 cars on the proving ground.</summary>
[MemoryDiagnoser]
public class CarStepBench
{
    private CarStepMeasurement? _cars;

    [Params(1, 4, 16)]
    public int Cars { get; set; }

    [GlobalSetup]
    public void Setup() => _cars = new CarStepMeasurement(Cars);

    [GlobalCleanup]
    public void Cleanup() => _cars?.Dispose();

    [Benchmark]
    public void PhysicsStep() => _cars!.Step(1);
}
