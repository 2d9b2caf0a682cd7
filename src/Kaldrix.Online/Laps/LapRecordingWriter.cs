namespace Kaldrix.Online.Laps;

/// <summary>
/// Encodes recordings one after another into one buffer that is kept, so saving a lap after the first costs
/// no new memory. The bytes returned are good until the next <see cref="Encode"/>. Not for two threads at once.
/// </summary>
public sealed class LapRecordingWriter(int capacity = 64 * 1024)
{
    private readonly ByteWriter _output = new(capacity);

    /// <summary>The recording as <see cref="LapRecordingCodec.Write"/> writes it.</summary>
    public ReadOnlySpan<byte> Encode(LapRecording recording)
    {
        _output.Reset();
        LapRecordingCodec.WriteTo(_output, recording);
        return _output.Written;
    }
}
