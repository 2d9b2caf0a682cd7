/*
 * Turns a LapRecording into compact bytes and back again. WriteTo puts out the header, has
 * WriteCar add each car and ends with the checksum; TryRead checks size, magic, version, kind and
 * checksum before ReadBody and ReadCar decode the fields. The two directions mirror each other
 * field by field and keep the same running values (last time, previous sample, previous largest
 * axis), so a change to one needs the same change in the other. Values are rounded to fixed steps
 * on writing, so a recording read back is close to the one written rather than equal.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Kaldrix.Online.Laps;

/// <summary>
/// The recording file: a small header, then for each car its checkpoints, lap ends and samples, then a
/// CRC-32 of everything before it. Positions are millimetres, rotations the three smallest quaternion
/// components in 1/46000 steps, steer half degrees and wheel spin tenths of a revolution a second;
/// every sample after the first stores only its difference from the one before, as variable-length
/// integers, so a minute of driving takes about 15–20 KB.
/// </summary>
public static class LapRecordingCodec
{
    /// <summary>The first four bytes of every recording.</summary>
    public static ReadOnlySpan<byte> Magic => "KDLR"u8;

    /// <summary>The format this code writes; older versions it cannot read are refused by name.</summary>
    public const byte Version = 1;

    /// <summary>Largest ghost accepted (about a quarter of an hour of driving).</summary>
    public const int MaxGhostBytes = 256 * 1024;

    /// <summary>Largest replay accepted.</summary>
    public const int MaxReplayBytes = 8 * 1024 * 1024;

    public const int MaxCars = 8;
    public const int MaxNameBytes = 48;
    /// <summary>
    /// ReadBody refuses a rate outside this range; a rate of 0 would also leave SampleInterval
    /// dividing by zero.
    /// </summary>
    public const int MinSampleRate = 5, MaxSampleRate = 60;

    private const float PositionScale = 1000f;
    /// <summary>
    /// 32767 times the square root of 2: a stored component is at most 1/√2 in size, so the scaled
    /// value spans -32767 to 32767.
    /// </summary>
    private const float RotationScale = 32767f * 1.41421356f;
    private const float SteerScale = 2f;
    private const float SpinScale = 10f;
    private const float TimeScale = 1000f;
    /// <summary>
    /// In metres. Times PositionScale it gives 2,000,000,000, which still fits an int; Quantise
    /// relies on that.
    /// </summary>
    private const float MaxCoordinate = 2_000_000f;

    public static byte[] Write(LapRecording recording)
    {
        var output = new ByteWriter(4096);
        WriteTo(output, recording);
        return output.ToArray();
    }

    /// <summary>
    /// The buffer must be empty on entry, because the checksum covers everything written to it;
    /// LapRecordingWriter resets its buffer before each call for this reason. A bad car count or
    /// mode throws ArgumentException.
    /// </summary>
    internal static void WriteTo(ByteWriter output, LapRecording recording)
    {
        if (recording.Cars.Count is 0 or > MaxCars) throw new ArgumentException($"a recording holds 1 to {MaxCars} cars");
        output.Bytes(Magic);
        output.Byte(Version);
        output.Byte((byte)recording.Kind);
        output.VarUInt((uint)recording.Scene);
        output.Byte(ModeCode(recording.Mode));
        output.Byte((byte)recording.SampleRate);
        // Kept as whole milliseconds, so 83.4567 s is stored as 83457; a negative time becomes 0.
        output.VarUInt((uint)MathF.Round(Math.Max(0f, recording.LapTime) * TimeScale));
        output.Byte((byte)recording.Cars.Count);
        foreach (var car in recording.Cars) WriteCar(output, car);
        uint crc = Crc32.Compute(output.Written);
        output.UInt32(crc);
    }

    private static void WriteCar(ByteWriter output, CarRecording car)
    {
        output.VarUInt((uint)car.Car);
        // Names are short; a long one is cut to the bytes a file keeps.
        Span<byte> name = stackalloc byte[Encoding.UTF8.GetMaxByteCount(Math.Min(car.Name.Length, MaxNameBytes))];
        int length = Encoding.UTF8.GetBytes(car.Name.AsSpan(0, Math.Min(car.Name.Length, MaxNameBytes)), name);
        // The cut above counts characters and this one counts bytes: 48 Cyrillic letters encode to
        // 96 bytes, and ReadCar refuses a name of more than MaxNameBytes.
        name = name[..Math.Min(length, MaxNameBytes)];
        output.Byte((byte)name.Length);
        output.Bytes(name);

        output.VarUInt((uint)car.Checkpoints.Count);
        uint lastTime = 0;
        foreach (var pass in car.Checkpoints)
        {
            uint t = Millis(pass.Time);
            output.VarUInt((uint)pass.Node);
            // Times are stored as steps from the latest one so far and cannot go back: passes at
            // 5.0 s and then 4.0 s are stored as 5000 and 0, and both read back as 5.0 s. Keeping
            // the maximum in lastTime matches the sum the reader builds.
            output.VarUInt(t >= lastTime ? t - lastTime : 0);
            lastTime = Math.Max(lastTime, t);
        }
        output.VarUInt((uint)car.LapEnds.Count);
        lastTime = 0;
        foreach (float end in car.LapEnds)
        {
            uint t = Millis(end);
            output.VarUInt(t >= lastTime ? t - lastTime : 0);
            lastTime = Math.Max(lastTime, t);
        }

        output.VarUInt((uint)car.Count);
        Span<int> previous = stackalloc int[8];
        // The first sample is measured against zeros, so its differences are its full values.
        // ReadCar starts from the same zeros and the same -1.
        previous.Clear();
        int previousLargest = -1;
        Span<int> q = stackalloc int[8];
        foreach (ref readonly var sample in car.Samples)
        {
            q[0] = Quantise(sample.Position.X, PositionScale);
            q[1] = Quantise(sample.Position.Y, PositionScale);
            q[2] = Quantise(sample.Position.Z, PositionScale);
            int largest = SmallestThree(sample.Rotation, q.Slice(3, 3));
            // One signed byte of half degrees holds -64 to 63.5 degrees; steering beyond that is
            // clamped.
            q[6] = Math.Clamp((int)MathF.Round(sample.Steer * SteerScale), sbyte.MinValue, sbyte.MaxValue);
            q[7] = Quantise(sample.WheelSpin, SpinScale);

            // The low two bits hold the index of the largest rotation component and the upper six
            // the flags: index 3 with flags 5 gives 3 + 20 = 23. Flag values above 63 would not
            // fit.
            output.Byte((byte)(largest | ((int)sample.Flags << 2)));
            // Differences are taken between rounded integers, not the raw floats, so the reader's
            // running sum lands on the same integers and rounding errors do not build up over a
            // lap.
            for (int i = 0; i < 3; i++) output.VarInt(q[i] - previous[i]);
            bool sameAxis = largest == previousLargest;
            // When the largest component changes, the three slots stand for other components (X,
            // Y, Z for index 3, but Y, Z, W for index 0), so a difference would mean nothing and
            // whole values are written.
            for (int i = 3; i < 6; i++) output.VarInt(sameAxis ? q[i] - previous[i] : q[i]);
            output.Byte(unchecked((byte)(sbyte)q[6]));
            output.VarInt(q[7] - previous[7]);
            q.CopyTo(previous);
            previousLargest = largest;
        }
    }

    /// <summary>
    /// Reads a recording; null with a message a player can read when the bytes are not one this game
    /// wrote (wrong kind, damaged, cut short, too large or from a newer version).
    /// </summary>
    public static LapRecording? TryRead(ReadOnlySpan<byte> data, RecordingKind expected, out string error)
    {
        int max = expected == RecordingKind.Ghost ? MaxGhostBytes : MaxReplayBytes;
        if (data.Length > max)
        {
            error = $"The {Noun(expected)} is too large ({data.Length / 1024} KiB; at most {max / 1024} KiB).";
            return null;
        }
        // The minimum length also makes the version byte and the four checksum bytes below certain
        // to exist.
        if (data.Length < Magic.Length + 4 || !data[..Magic.Length].SequenceEqual(Magic))
        {
            error = $"This file is not a {Noun(expected)} of this game.";
            return null;
        }
        if (data[Magic.Length] > Version)
        {
            error = $"This {Noun(expected)} was made by a newer version of the game (format {data[Magic.Length]}).";
            return null;
        }
        var body = data[..^4];
        // Comes before the checksum so that a player who picks the wrong sort of file is told so,
        // even if the file is damaged too. A kind byte that is neither value passes here and is
        // refused in ReadBody.
        if (data.Length > Magic.Length + 1 && (RecordingKind)data[Magic.Length + 1] is var kind && kind != expected
            && kind is RecordingKind.Ghost or RecordingKind.Replay)
        {
            error = $"This file is a {Noun(kind)}, not a {Noun(expected)}.";
            return null;
        }
        if (Crc32.Compute(body) != BinaryPrimitives.ReadUInt32LittleEndian(data[^4..]))
        {
            error = $"The {Noun(expected)} is damaged or cut short.";
            return null;
        }
        try
        {
            // Starts at the kind byte, just past the magic and version, and leaves out the
            // checksum.
            var reader = new ByteReader(body[(Magic.Length + 1)..]);
            var recording = ReadBody(ref reader, expected);
            if (!reader.AtEnd) throw new FormatException("bytes after the last car");
            error = "";
            return recording;
        }
        catch (FormatException e)
        {
            // The exception's text ends up in the player's message, so the FormatExceptions thrown
            // while decoding are worded as short phrases.
            error = $"The {Noun(expected)} is damaged ({e.Message}).";
            return null;
        }
    }

    private static LapRecording ReadBody(ref ByteReader reader, RecordingKind expected)
    {
        var kind = (RecordingKind)reader.Byte();
        if (kind != expected) throw new FormatException($"it holds a {Noun(kind)}, not a {Noun(expected)}");
        int scene = (int)reader.VarUInt(ushort.MaxValue);
        string mode = ModeName(reader.Byte());
        int rate = reader.Byte();
        if (rate is < MinSampleRate or > MaxSampleRate) throw new FormatException($"sample rate {rate}");
        float lapTime = reader.VarUInt(uint.MaxValue) / TimeScale;
        int cars = reader.Byte();
        if (cars is 0 or > MaxCars || (kind == RecordingKind.Ghost && cars != 1)) throw new FormatException($"{cars} cars");
        var recording = new LapRecording { Kind = kind, Scene = scene, Mode = mode, SampleRate = rate, LapTime = lapTime };
        for (int c = 0; c < cars; c++) recording.Cars.Add(ReadCar(ref reader));
        return recording;
    }

    private static CarRecording ReadCar(ref ByteReader reader)
    {
        int carNumber = (int)reader.VarUInt(ushort.MaxValue);
        int nameLength = reader.Byte();
        if (nameLength > MaxNameBytes) throw new FormatException("name too long");
        string name = Encoding.UTF8.GetString(reader.Bytes(nameLength));

        // Every count is checked against the bytes left, so a forged count cannot make a huge buffer.
        int checkpoints = reader.Count(minBytesEach: 2);
        var passes = new List<CheckpointPass>(checkpoints);
        uint time = 0;
        for (int i = 0; i < checkpoints; i++)
        {
            int node = (int)reader.VarUInt(ushort.MaxValue);
            time = checked(time + reader.VarUInt(uint.MaxValue));
            passes.Add(new CheckpointPass(node, time / TimeScale));
        }
        int laps = reader.Count(minBytesEach: 1);
        var ends = new List<float>(laps);
        time = 0;
        for (int i = 0; i < laps; i++)
        {
            time = checked(time + reader.VarUInt(uint.MaxValue));
            ends.Add(time / TimeScale);
        }

        // Nine is the least a sample can take: one byte each for the head, three position parts,
        // three rotation parts, steer and wheel spin. The car is created only now because its
        // constructor takes this count, which follows the checkpoints and lap ends in the file.
        int count = reader.Count(minBytesEach: 9);
        var car = new CarRecording(carNumber, name, count);
        car.Checkpoints.AddRange(passes);
        car.LapEnds.AddRange(ends);
        Span<int> previous = stackalloc int[8];
        previous.Clear();
        int previousLargest = -1;
        Span<int> q = stackalloc int[8];
        for (int i = 0; i < count; i++)
        {
            byte head = reader.Byte();
            int largest = head & 3;
            var flags = (CarSampleFlags)(head >> 2);
            for (int k = 0; k < 3; k++) q[k] = checked(previous[k] + reader.VarInt());
            bool sameAxis = largest == previousLargest;
            for (int k = 3; k < 6; k++) q[k] = checked((sameAxis ? previous[k] : 0) + reader.VarInt());
            q[6] = unchecked((sbyte)reader.Byte());
            q[7] = checked(previous[7] + reader.VarInt());
            var sample = new CarSample
            {
                Position = new Vector3(q[0], q[1], q[2]) / PositionScale,
                Rotation = FromSmallestThree(largest, q.Slice(3, 3)),
                Steer = q[6] / SteerScale,
                WheelSpin = q[7] / SpinScale,
                Flags = flags,
            };
            if (!float.IsFinite(sample.Position.X + sample.Position.Y + sample.Position.Z)
                || MathF.Abs(sample.Position.X) > MaxCoordinate || MathF.Abs(sample.Position.Z) > MaxCoordinate)
                throw new FormatException("a position out of range");
            car.Add(sample);
            q.CopyTo(previous);
            previousLargest = largest;
        }
        return car;
    }

    private static string Noun(RecordingKind kind) => kind == RecordingKind.Ghost ? "ghost" : "replay";

    /// <summary>
    /// These codes are stored in files, so renumbering one changes what existing recordings mean;
    /// ModeName must stay the exact inverse.
    /// </summary>
    private static byte ModeCode(string mode) => mode switch
    {
        "Drift" => 0,
        "Race" => 1,
        _ => throw new ArgumentException($"no recordings of mode '{mode}'"),
    };

    private static string ModeName(byte code) => code switch
    {
        0 => "Drift",
        1 => "Race",
        _ => throw new FormatException($"mode {code}"),
    };

    private static uint Millis(float seconds) => (uint)Math.Clamp(MathF.Round(seconds * TimeScale), 0f, uint.MaxValue);

    /// <summary>
    /// Rounds to the nearest step: 12.3456 m at scale 1000 gives 12346. NaN and infinity become 0,
    /// and the clamp keeps the cast within an int whatever the scale.
    /// </summary>
    private static int Quantise(float value, float scale)
    {
        float v = value * scale;
        if (!float.IsFinite(v)) return 0;
        return (int)Math.Clamp(MathF.Round(v), -MaxCoordinate * PositionScale, MaxCoordinate * PositionScale);
    }

    /// <summary>Writes the three components other than the largest (its sign folded in) and returns the largest's index.</summary>
    private static int SmallestThree(Quaternion rotation, Span<int> into)
    {
        var r = Quaternion.Normalize(rotation);
        // A zero quaternion normalises to NaN; it is stored as no rotation.
        if (!float.IsFinite(r.X + r.Y + r.Z + r.W)) r = Quaternion.Identity;
        Span<float> c = stackalloc float[4];
        (c[0], c[1], c[2], c[3]) = (r.X, r.Y, r.Z, r.W);
        int largest = 0;
        for (int i = 1; i < 4; i++)
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest])) largest = i;
        // A quaternion and its negative are the same rotation, so all signs are flipped when the
        // largest is negative. The reader can then take the positive root without a stored sign.
        float sign = c[largest] < 0f ? -1f : 1f;
        int k = 0;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            // For (0.5, 0.5, 0.5, 0.5) the tie goes to index 0 and the other three are each stored
            // as 23170.
            into[k++] = (int)MathF.Round(Math.Clamp(c[i] * sign, -0.70710678f, 0.70710678f) * RotationScale);
        }
        return largest;
    }

    private static Quaternion FromSmallestThree(int largest, ReadOnlySpan<int> small)
    {
        Span<float> c = stackalloc float[4];
        int k = 0;
        float sum = 0f;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            float v = small[k++] / RotationScale;
            // Slightly above 1/√2 to leave room for rounding; a larger value could not have been
            // one of the three smaller components.
            if (MathF.Abs(v) > 0.7072f) throw new FormatException("a rotation out of range");
            c[i] = v;
            sum += v * v;
        }
        // The squares of a unit quaternion add up to 1, which gives back the component left out:
        // three stored zeros give 1. Three values near the limit add up to about 1.5, so the floor
        // of 0 prevents the root of a negative number, and normalising then restores unit length.
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }
}
