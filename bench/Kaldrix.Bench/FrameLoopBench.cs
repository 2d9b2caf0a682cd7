using BenchmarkDotNet.Attributes;
using Kaldrix.Engine;

namespace Kaldrix.Bench;

/// <summary>One headless frame with a thousand behaviours that each override Update, FixedUpdate and LateUpdate.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void Update() => Angle += Time.DeltaTime;
        protected override void FixedUpdate() => Angle -= Time.FixedDeltaTime * 0.5f;
        protected override void LateUpdate() => Angle *= 0.999f;
    }

    private GameHost _host = null!;

    [Params(1000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create();
        for (int i = 0; i < Behaviours; i++) new GameObject($"spinner {i}").AddComponent<Spinner>();
        _host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A 50 Hz frame: exactly one physics step and one update pass.</summary>
    [Benchmark]
    public void Frame()
    {
        _host.MakeCurrent();
        _host.Step(0.02);
    }
}
