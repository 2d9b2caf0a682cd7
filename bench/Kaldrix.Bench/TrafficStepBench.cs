using BenchmarkDotNet.Attributes;
using Kaldrix.Game.Traffic;

namespace Kaldrix.Bench;

/// <summary>One frame with one physics step for 8, 30 and 60 traffic cars driving a ring road (drivers, sensors, wheels, bodies).</summary>
[MemoryDiagnoser]
public class TrafficStepBench
{
    private TrafficStepMeasurement? _street;

    [Params(8, 30, 60)]
    public int Cars { get; set; }

    [GlobalSetup]
    public void Setup() => _street = new TrafficStepMeasurement(Cars);

    [GlobalCleanup]
    public void Cleanup() => _street?.Dispose();

    [Benchmark]
    public void PhysicsStep() => _street!.Step(1);
}
