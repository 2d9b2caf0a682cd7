namespace Kaldrix.Online.Laps;

/// <summary>
/// The recorded run of one car at a fixed sample rate: poses, the checkpoints it passed and the times its
/// laps ended. The sample buffer grows in large steps, so recording allocates only now and then.
/// </summary>
public sealed class CarRecording
{
    private CarSample[] _samples;

    public CarRecording(int car, string name, int capacity = 1024)
    {
        Car = car;
        Name = name;
        _samples = new CarSample[Math.Max(1, capacity)];
    }

    /// <summary>Car number of the line-up.</summary>
    public int Car { get; }

    /// <summary>Name shown over the car (the player's or racer's).</summary>
    public string Name { get; }

    public int Count { get; private set; }

    public ReadOnlySpan<CarSample> Samples => _samples.AsSpan(0, Count);

    public ref readonly CarSample this[int index] => ref _samples[index];

    public List<CheckpointPass> Checkpoints { get; } = new(64);

    /// <summary>Times (since the recording began) at which this car's laps ended.</summary>
    public List<float> LapEnds { get; } = new(4);

    public void Add(in CarSample sample)
    {
        if (Count == _samples.Length) Array.Resize(ref _samples, _samples.Length * 2);
        _samples[Count++] = sample;
    }

    /// <summary>Forgets everything recorded (the buffers are kept).</summary>
    public void Clear()
    {
        Count = 0;
        Checkpoints.Clear();
        LapEnds.Clear();
    }

    /// <summary>
    /// The pose at <paramref name="time"/> seconds, between the two samples around it; the first or last
    /// sample outside the recording. False when nothing is recorded.
    /// </summary>
    public bool TrySampleAt(float time, float sampleInterval, out CarSample sample)
    {
        if (Count == 0)
        {
            sample = default;
            return false;
        }
        float at = time / sampleInterval;
        if (at <= 0f)
        {
            sample = _samples[0];
            return true;
        }
        int i = (int)at;
        if (i >= Count - 1)
        {
            sample = _samples[Count - 1];
            return true;
        }
        sample = CarSample.Lerp(_samples[i], _samples[i + 1], at - i);
        return true;
    }

    /// <summary>Seconds from the first to the last sample.</summary>
    public float Duration(float sampleInterval) => Count <= 1 ? 0f : (Count - 1) * sampleInterval;
}
