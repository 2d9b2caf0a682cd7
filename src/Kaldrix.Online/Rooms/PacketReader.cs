/*
 * Turns the bytes of one packet into typed values through a cursor, so fields must be read in the
 * order they were written. Each read ends in Take, which checks the bounds and moves the cursor;
 * the larger readers are built from the small ones. Callers finish with End. As the cursor lives
 * in the struct, helpers must take the reader by ref, or they would advance only a copy.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Kaldrix.Online.Rooms;

/// <summary>
/// Reads one room packet, checking every length, count and value as it goes; anything out of bounds
/// throws <see cref="ProtocolException"/> and the caller drops the packet.
/// </summary>
public ref struct PacketReader
{
    /// <summary>
    /// Throws on invalid bytes instead of putting in replacement characters, which lets String
    /// refuse the packet.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(false, true);
    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    public PacketReader(ReadOnlySpan<byte> data)
    {
        // The constructor can throw too, so it belongs inside the caller's try block.
        if (data.Length > RoomLimits.MaxPacketBytes) throw new ProtocolException("packet too large");
        _data = data;
        _position = 0;
    }

    public readonly int Remaining => _data.Length - _position;

    /// <summary>
    /// The one place that moves the cursor forward. Comparing with Remaining, not with a sum of
    /// position and count, avoids overflow, and a refused read leaves the cursor where it was. The
    /// span is a view of the packet, not a copy.
    /// </summary>
    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining) throw new ProtocolException("packet too short");
        var span = _data.Slice(_position, count);
        _position += count;
        return span;
    }

    /// <summary>
    /// The cast accepts undefined numbers, so the caller's switch needs a default case.
    /// </summary>
    public MessageType Type() => (MessageType)Byte();

    public byte Byte() => Take(1)[0];

    public bool Bool() => Byte() switch
    {
        0 => false,
        1 => true,
        _ => throw new ProtocolException("bad bool"),
    };

    public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public int UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    /// <summary>A finite float; NaN and infinities are refused.</summary>
    public float Float()
    {
        float value = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        if (!float.IsFinite(value)) throw new ProtocolException("non-finite number");
        return value;
    }

    public double Double()
    {
        double value = BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
        if (!double.IsFinite(value)) throw new ProtocolException("non-finite number");
        return value;
    }

    /// <summary>
    /// Arguments are evaluated left to right, which gives the X, Y, Z order that PacketWriter uses.
    /// </summary>
    public Vector3 Vector3() => new(Float(), Float(), Float());

    public Quaternion Quaternion() => new(Float(), Float(), Float(), Float());

    /// <summary>A string of at most <paramref name="maxBytes"/> UTF-8 bytes without control characters.</summary>
    public string String(int maxBytes)
    {
        int count = UShort();
        if (count > maxBytes) throw new ProtocolException("string too long");
        string text;
        try
        {
            text = Utf8.GetString(Take(count));
        }
        catch (DecoderFallbackException)
        {
            throw new ProtocolException("bad UTF-8");
        }
        foreach (char c in text)
            if (char.IsControl(c)) throw new ProtocolException("control character in string");
        return text;
    }

    /// <summary>
    /// Like <see cref="String"/>, but returns <paramref name="previous"/> itself when the bytes spell it,
    /// so a stream that repeats a name every update allocates nothing.
    /// </summary>
    public string StringOrSame(int maxBytes, string previous)
    {
        int start = _position;
        int count = UShort();
        if (count > maxBytes) throw new ProtocolException("string too long");
        var bytes = Take(count);
        // UTF-8 needs at most (length + 1) * 3 bytes here: with maxBytes 32 the buffer has 100
        // bytes and a 32-character name needs 99. The cap of 1024 bounds the stack use; a longer
        // previous name just takes the slow path.
        Span<byte> known = stackalloc byte[Math.Min(maxBytes * 3 + 4, 1024)];
        if (Utf8.GetMaxByteCount(previous.Length) <= known.Length
            && Utf8.TryGetBytes(previous, known, out int written) && bytes.SequenceEqual(known[..written]))
            return previous;
        // Goes back to the length prefix, because String reads it again and runs the full checks.
        _position = start;
        return String(maxBytes);
    }

    /// <summary>
    /// The result points into the packet, so a caller that keeps it longer than the packet's buffer
    /// must copy it.
    /// </summary>
    public ReadOnlySpan<byte> Bytes(int maxBytes)
    {
        int count = UShort();
        if (count > maxBytes) throw new ProtocolException("payload too long");
        return Take(count);
    }

    /// <summary>
    /// Checking the count before it is returned keeps callers from sizing a collection by an
    /// excessive number.
    /// </summary>
    public int Count(int max)
    {
        int count = UShort();
        if (count > max) throw new ProtocolException("too many entries");
        return count;
    }

    /// <summary>
    /// The kind byte decides how many bytes follow; a null has none.
    /// </summary>
    public RoomValue Value() => (RoomValueKind)Byte() switch
    {
        RoomValueKind.Null => RoomValue.Null,
        RoomValueKind.Bool => RoomValue.Of(Bool()),
        RoomValueKind.Int => RoomValue.Of(Int()),
        RoomValueKind.Float => RoomValue.Of(Float()),
        RoomValueKind.Double => RoomValue.Of(Double()),
        RoomValueKind.String => RoomValue.Of(String(RoomLimits.MaxStringBytes)),
        _ => throw new ProtocolException("unknown value kind"),
    };

    /// <summary>A property table; a key given twice is refused.</summary>
    public Dictionary<string, RoomValue> Properties()
    {
        int count = Count(RoomLimits.MaxProperties);
        var table = new Dictionary<string, RoomValue>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string key = String(RoomLimits.MaxKeyBytes);
            if (!table.TryAdd(key, Value())) throw new ProtocolException("duplicate key");
        }
        return table;
    }

    public List<string> Strings(int maxCount, int maxBytes)
    {
        int count = Count(maxCount);
        var list = new List<string>(count);
        for (int i = 0; i < count; i++) list.Add(String(maxBytes));
        return list;
    }

    /// <summary>Refuses trailing bytes: a packet is exactly its message.</summary>
    public readonly void End()
    {
        // Call it after the last field and before acting on the message, so that a packet with
        // extra bytes has no effect.
        if (Remaining != 0) throw new ProtocolException("trailing bytes");
    }
}
