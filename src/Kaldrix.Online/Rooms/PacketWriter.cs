/*
 * Appends typed values to one growing array, in the layout PacketReader expects. Length is both
 * the packet's size and the write position, and each write claims its bytes through Grow. The
 * write methods return the writer so that calls can be chained, usually from Begin, which clears
 * the old packet and writes the type. RoomLimits is applied when reading, not here, so callers
 * must keep to it themselves.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Kaldrix.Online.Rooms;

/// <summary>
/// Builds one room packet in a reusable buffer (little-endian numbers, strings as a 16-bit byte count and
/// UTF-8). <see cref="Reset"/> starts the next packet without allocating.
/// </summary>
public sealed class PacketWriter
{
    /// <summary>
    /// Throws on text that is not valid UTF-16, such as a lone surrogate, instead of sending a
    /// replacement character.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(false, true);
    private byte[] _buffer;

    public PacketWriter(int capacity = 256) => _buffer = new byte[capacity];

    public int Length { get; private set; }

    /// <summary>The packet so far; valid until the next write.</summary>
    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, Length);

    /// <summary>
    /// The whole array, of which only the first Length bytes belong to the packet. Growing replaces
    /// the array, so fetch it again after writing.
    /// </summary>
    public byte[] Buffer => _buffer;

    public PacketWriter Reset()
    {
        Length = 0;
        return this;
    }

    /// <summary>Starts a packet of <paramref name="type"/>.</summary>
    public PacketWriter Begin(MessageType type) => Reset().Byte((byte)type);

    public byte[] ToArray() => Span.ToArray();

    /// <summary>
    /// Claims the next bytes and at least doubles a full array, so repeated small writes rarely
    /// copy. With 250 of 256 bytes used, 10 more give 512, while 300 more give 550. After Reset the
    /// span may hold old bytes, so the caller must fill all of it before the next write.
    /// </summary>
    private Span<byte> Grow(int count)
    {
        if (Length + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + count));
        var span = _buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }

    public PacketWriter Byte(byte value)
    {
        Grow(1)[0] = value;
        return this;
    }

    public PacketWriter Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public PacketWriter Int(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Grow(4), value);
        return this;
    }

    /// <summary>
    /// Takes 0 to 65535 and throws OverflowException beyond that; unchecked, 70000 would be sent as
    /// 4464.
    /// </summary>
    public PacketWriter UShort(int value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), checked((ushort)value));
        return this;
    }

    public PacketWriter Float(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Grow(4), value);
        return this;
    }

    public PacketWriter Double(double value)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(Grow(8), value);
        return this;
    }

    public PacketWriter Vector3(Vector3 value) => Float(value.X).Float(value.Y).Float(value.Z);

    public PacketWriter Quaternion(Quaternion value) => Float(value.X).Float(value.Y).Float(value.Z).Float(value.W);

    public PacketWriter String(string value)
    {
        // The prefix counts bytes, not characters: "é" is one character but is written with a
        // count of 2.
        int count = Utf8.GetByteCount(value);
        UShort(count);
        Utf8.GetBytes(value, Grow(count));
        return this;
    }

    public PacketWriter Bytes(ReadOnlySpan<byte> value)
    {
        UShort(value.Length);
        value.CopyTo(Grow(value.Length));
        return this;
    }

    public PacketWriter Value(RoomValue value)
    {
        Byte((byte)value.Kind);
        switch (value.Kind)
        {
            case RoomValueKind.Bool: return Bool(value.AsBool);
            case RoomValueKind.Int: return Int(value.AsInt);
            case RoomValueKind.Float: return Float(value.AsFloat);
            case RoomValueKind.Double: return Double(value.AsDouble);
            case RoomValueKind.String: return String(value.AsString!);
            // A null value is complete with its kind byte.
            default: return this;
        }
    }

    /// <summary>A property table: a count, then key and value pairs (a null value removes the key).</summary>
    public PacketWriter Properties(IEnumerable<KeyValuePair<string, RoomValue>> table)
    {
        // The table is enumerated once and its size is known only afterwards, so a zero holds the
        // place of the count. Keeping the offset, not a span, matters because writing the entries
        // may replace the array.
        int countAt = Length;
        UShort(0);
        int count = 0;
        foreach (var (key, value) in table)
        {
            String(key).Value(value);
            count++;
        }
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(countAt, 2), checked((ushort)count));
        return this;
    }

    public PacketWriter Strings(IReadOnlyCollection<string> values)
    {
        UShort(values.Count);
        foreach (var s in values) String(s);
        return this;
    }
}
