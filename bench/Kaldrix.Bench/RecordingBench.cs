using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kaldrix.Online.Laps;

namespace Kaldrix.Bench;

/// <summary>
/// What ghosts and replays cost: a frame's recording of four cars, a frame's playback of four cars (the
/// baseline reads the stored pose with no blending, the least a playback can do), and writing and reading
/// a minute of one car.
/// </summary>
[MemoryDiagnoser]
public class RecordingBench
{
    private const int Cars = 4;
    private readonly CarRecording[] _cars = new CarRecording[Cars];
    private readonly CarRecording[] _recording = new CarRecording[Cars];
    private LapRecording _minute = null!;
    private byte[] _minuteBytes = [];
    private float _clock;
    private int _index;

    [GlobalSetup]
    public void Setup()
    {
        const float dt = 1f / LapRecording.DefaultSampleRate;
        for (int c = 0; c < Cars; c++)
        {
            _cars[c] = new CarRecording(c, "Car " + c, 1500);
            _recording[c] = new CarRecording(c, "Car " + c, 1 << 20);
            for (int i = 0; i < 1500; i++) _cars[c].Add(Driving(i * dt, c));
        }
        _minute = new LapRecording { Kind = RecordingKind.Ghost, Scene = 2, Mode = "Race", LapTime = 59.96f, Cars = [_cars[0]] };
        _minuteBytes = LapRecordingCodec.Write(_minute);
        Console.WriteLine($"// a minute of one car: {_minuteBytes.Length} bytes");
    }

    /// <summary>A car going round a 60 m circle at 25 m/s, with some steer and spin.</summary>
    private static CarSample Driving(float t, int lane)
    {
        float angle = t * 25f / 60f;
        return new CarSample
        {
            Position = new Vector3(MathF.Sin(angle) * (60f + lane * 3f), 0.35f, MathF.Cos(angle) * (60f + lane * 3f)),
            Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle + MathF.PI / 2f),
            Steer = 8f + MathF.Sin(t),
            WheelSpin = 11.7f,
            Flags = CarSampleFlags.Lights,
        };
    }

    [Benchmark]
    public void RecordFrame()
    {
        var sample = _cars[0][_index];
        for (int c = 0; c < Cars; c++)
        {
            if (_recording[c].Count == (1 << 20) - 1) _recording[c].Clear();
            _recording[c].Add(sample);
        }
        _index = (_index + 1) % 1500;
    }

    [Benchmark(Baseline = true)]
    public Vector3 PlaybackStoredPose()
    {
        _clock = (_clock + 1f / 60f) % 59f;
        int i = (int)(_clock * LapRecording.DefaultSampleRate);
        var sum = Vector3.Zero;
        for (int c = 0; c < Cars; c++) sum += _cars[c][i].Position;
        return sum;
    }

    [Benchmark]
    public Vector3 PlaybackFrame()
    {
        _clock = (_clock + 1f / 60f) % 59f;
        var sum = Vector3.Zero;
        for (int c = 0; c < Cars; c++)
            if (_cars[c].TrySampleAt(_clock, 1f / LapRecording.DefaultSampleRate, out var s)) sum += s.Position;
        return sum;
    }

    [Benchmark]
    public byte[] WriteMinute() => LapRecordingCodec.Write(_minute);

    [Benchmark]
    public LapRecording? ReadMinute() => LapRecordingCodec.TryRead(_minuteBytes, RecordingKind.Ghost, out _);
}
