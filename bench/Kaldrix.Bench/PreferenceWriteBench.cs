using BenchmarkDotNet.Attributes;
using Kaldrix.Engine.Storage;

namespace Kaldrix.Bench;

/// <summary>
/// Cost of the writes the game makes every frame (volumes, current car) and of a read. The store is in
/// memory here, as it is between flushes.
/// </summary>
[MemoryDiagnoser]
public class PreferenceWriteBench
{
    private const string Key = "KD2_MusicValue";
    private PreferenceStore _store = null!;
    private float _next;

    [GlobalSetup]
    public void Setup()
    {
        _store = PreferenceStore.InMemory();

        // A store about the size of a real one, so the look-up works on a realistic table.
        for (int i = 0; i < 400; i++)
        {
            _store.SetFloat("Car" + i + "_Value", i);
        }

        _store.SetFloat(Key, -5f);
    }

    [Benchmark(Baseline = true)]
    public void UnchangedSetFloat() => _store.SetFloat(Key, -5f);

    [Benchmark]
    public void ChangedSetFloat()
    {
        _next = _next == 0f ? 1f : 0f;
        _store.SetFloat(Key, _next);
    }

    [Benchmark]
    public float GetFloat() => _store.GetFloat(Key);
}
