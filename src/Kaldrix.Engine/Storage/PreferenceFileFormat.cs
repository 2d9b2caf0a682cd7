/*
 * Turns a dictionary of preferences into one contiguous byte image and parses such an image back,
 * working purely on memory. Writing takes two passes: EntryLength sizes each entry, then
 * WriteEntry fills the space, so those two methods must agree byte for byte. Reading goes from
 * TryRead to TryReadCore, which checks the frame (size, magic, version, length, checksum) before
 * it hands the payload to a SpanReader and parses entry by entry. Bad input is reported through a
 * false result and a reason that gains context on its way up, such as the key and the entry
 * number.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Kaldrix.Engine.Storage;

/// <summary>
/// The binary layout of a preference file, little-endian:
/// <code>
/// header   "KDPF", u16 version, u16 reserved (0), u64 generation, u32 entry count, u32 payload length
/// payload  entries: u8 type, u32 key byte count, key UTF-8, value
/// trailer  u32 CRC-32 of header and payload
/// </code>
/// Values: int i32; float f32; string u32 byte count and UTF-8; bool u8 0/1; colour 4 bytes RGBA;
/// Vector2 2 × f32; Vector3 3 × f32. A file is accepted only if every byte is accounted for and the
/// checksum matches, so a truncated or damaged file is always detected.
/// </summary>
internal static class PreferenceFileFormat
{
    /// <summary>
    /// TryReadCore accepts exactly this number, so raising it makes files written with the old
    /// number unreadable unless a branch for them is added.
    /// </summary>
    public const ushort Version = 1;

    /// <summary>Files above this size are refused unread; a real store is a few kilobytes.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Sum of the fixed fields: 4 magic + 2 version + 2 reserved + 8 generation + 4 count + 4
    /// payload length = 24. The offsets in Write and TryReadCore are literals and must move with
    /// it.
    /// </summary>
    private const int HeaderBytes = 24;
    private const int TrailerBytes = 4;
    private static ReadOnlySpan<byte> Magic => "KDPF"u8;

    /// <summary>
    /// Used for reading only. Encoding.UTF8 would quietly replace bad bytes with U+FFFD; this
    /// instance throws instead, which TryReadText turns into an ordinary failure.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Writes the whole file image for <paramref name="values"/> into <paramref name="output"/>.</summary>
    public static void Write(IBufferWriter<byte> output, Dictionary<string, PrefValue> values, ulong generation)
    {
        // The payload length stands in the header and decides the buffer size, so it is summed
        // before anything is written. A float under the key "vol" takes 1 + 4 + 3 + 4 = 12 bytes,
        // which makes a file of 24 + 12 + 4 = 40.
        int payloadLength = 0;
        foreach (KeyValuePair<string, PrefValue> pair in values)
        {
            payloadLength += EntryLength(pair.Key, pair.Value);
        }

        int total = HeaderBytes + payloadLength + TrailerBytes;
        // GetSpan may return more than was asked for, so the span is cut to the exact size. The
        // output counts nothing as written until Advance at the end; an exception before that
        // commits no bytes.
        Span<byte> file = output.GetSpan(total)[..total];

        Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file[4..], Version);
        // The reader does not interpret these two bytes, but the checksum covers them.
        BinaryPrimitives.WriteUInt16LittleEndian(file[6..], 0);
        BinaryPrimitives.WriteUInt64LittleEndian(file[8..], generation);
        BinaryPrimitives.WriteUInt32LittleEndian(file[16..], (uint)values.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(file[20..], (uint)payloadLength);

        int pos = HeaderBytes;
        foreach (KeyValuePair<string, PrefValue> pair in values)
        {
            pos += WriteEntry(file[pos..], pair.Key, pair.Value);
        }

        // By now pos equals HeaderBytes + payloadLength, leaving exactly the four trailer bytes.
        // The checksum has to come last because it covers everything before it, header included.
        BinaryPrimitives.WriteUInt32LittleEndian(file[pos..], Crc32.Compute(file[..pos]));
        output.Advance(total);
    }

    /// <summary>
    /// Parses a file image. On failure returns false and a short reason; <paramref name="values"/> is then
    /// empty.
    /// </summary>
    public static bool TryRead(
        ReadOnlySpan<byte> file,
        out Dictionary<string, PrefValue> values,
        out ulong generation,
        out string error)
    {
        // Ordinal comparison keeps keys that differ only in case apart.
        values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        generation = 0;
        if (!TryReadCore(file, values, ref generation, out error))
        {
            // Entries parsed before the failure are already in the dictionary, so they are dropped
            // here and the caller never sees half a store. The generation is not reset: it keeps
            // the header's number if parsing got that far.
            values.Clear();
            return false;
        }

        return true;
    }

    private static bool TryReadCore(ReadOnlySpan<byte> file, Dictionary<string, PrefValue> values, ref ulong generation, out string error)
    {
        // Guarantees that the fixed offsets below, up to byte 24, and the trailer lie inside the
        // span. An empty store is exactly 28 bytes and passes.
        if (file.Length < HeaderBytes + TrailerBytes)
        {
            error = $"file is {file.Length} bytes, shorter than a header";
            return false;
        }

        if (!file[..4].SequenceEqual(Magic))
        {
            error = "not a preference file (bad magic)";
            return false;
        }

        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (version != Version)
        {
            error = $"unsupported format version {version}";
            return false;
        }

        generation = BinaryPrimitives.ReadUInt64LittleEndian(file[8..]);
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
        uint payloadLength = BinaryPrimitives.ReadUInt32LittleEndian(file[20..]);
        // The cast makes the sum 64-bit, so a huge payload length cannot wrap around. Equality is
        // required: a 40-byte file must declare 12, and both missing and extra bytes are refused.
        if ((long)HeaderBytes + payloadLength + TrailerBytes != file.Length)
        {
            error = $"length mismatch: header says {payloadLength} payload bytes, file has {file.Length - HeaderBytes - TrailerBytes}";
            return false;
        }

        int crcOffset = file.Length - TrailerBytes;
        uint storedCrc = BinaryPrimitives.ReadUInt32LittleEndian(file[crcOffset..]);
        if (Crc32.Compute(file[..crcOffset]) != storedCrc)
        {
            error = "checksum mismatch";
            return false;
        }

        var reader = new SpanReader(file[HeaderBytes..crcOffset]);
        // The count is only a loop limit and reserves no memory. If it is too high, an entry read
        // runs out of data; if it is too low, the leftover bytes are caught after the loop.
        for (uint i = 0; i < count; i++)
        {
            if (!TryReadEntry(ref reader, out string key, out PrefValue value, out error))
            {
                error = $"entry {i}: {error}";
                return false;
            }

            if (!values.TryAdd(key, value))
            {
                error = $"entry {i}: duplicate key";
                return false;
            }
        }

        if (reader.Remaining != 0)
        {
            error = $"{reader.Remaining} bytes after the last entry";
            return false;
        }

        error = "";
        return true;
    }

    /// <summary>
    /// Must return exactly what WriteEntry will use for the same pair. Text is measured with the
    /// same encoder that writes it, so replaced surrogates are counted alike.
    /// </summary>
    private static int EntryLength(string key, in PrefValue value)
    {
        int length = 1 + 4 + Encoding.UTF8.GetByteCount(key);
        // The switch binds tighter than the plus, so its result is added to length. A null text
        // counts as empty and costs only its 4-byte length.
        return length + value.Type switch
        {
            PrefType.Int or PrefType.Float or PrefType.Color => 4,
            PrefType.Bool => 1,
            PrefType.Vector2 => 8,
            PrefType.Vector3 => 12,
            PrefType.String => 4 + Encoding.UTF8.GetByteCount(value.Text ?? ""),
            _ => throw new InvalidOperationException($"Preference '{key}' has no type."),
        };
    }

    /// <summary>
    /// Returns the whole entry's size, type byte and key included, which Write adds to its
    /// position.
    /// </summary>
    private static int WriteEntry(Span<byte> span, string key, in PrefValue value)
    {
        span[0] = (byte)value.Type;
        int pos = 1 + WriteText(span[1..], key);
        Span<byte> rest = span[pos..];
        switch (value.Type)
        {
            case PrefType.Int:
            case PrefType.Color:
                BinaryPrimitives.WriteInt32LittleEndian(rest, value.Int);
                return pos + 4;
            case PrefType.Float:
                BinaryPrimitives.WriteSingleLittleEndian(rest, value.X);
                return pos + 4;
            case PrefType.Bool:
                // Any non-zero value is stored as 1, because TryReadEntry rejects a bool byte
                // above 1.
                rest[0] = (byte)(value.Int != 0 ? 1 : 0);
                return pos + 1;
            case PrefType.Vector2:
                BinaryPrimitives.WriteSingleLittleEndian(rest, value.X);
                BinaryPrimitives.WriteSingleLittleEndian(rest[4..], value.Y);
                return pos + 8;
            case PrefType.Vector3:
                BinaryPrimitives.WriteSingleLittleEndian(rest, value.X);
                BinaryPrimitives.WriteSingleLittleEndian(rest[4..], value.Y);
                BinaryPrimitives.WriteSingleLittleEndian(rest[8..], value.Z);
                return pos + 12;
            case PrefType.String:
                return pos + WriteText(rest, value.Text ?? "");
            default:
                throw new InvalidOperationException($"Preference '{key}' has no type.");
        }
    }

    /// <summary>
    /// Encodes the text behind a 4-byte gap first and fills in the length afterwards, when the byte
    /// count is known. Returns prefix plus text: "vol" gives 7.
    /// </summary>
    private static int WriteText(Span<byte> span, string text)
    {
        // Lone surrogates become U+FFFD here, so what is written always reads back as valid UTF-8.
        int written = Encoding.UTF8.GetBytes(text, span[4..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span, (uint)written);
        return 4 + written;
    }

    /// <summary>
    /// The type byte is judged only after the key has been read, so messages about the value can
    /// name the key. On false, value may hold partly read data and must be ignored.
    /// </summary>
    private static bool TryReadEntry(ref SpanReader reader, out string key, out PrefValue value, out string error)
    {
        value = default;
        key = "";
        if (!reader.TryReadByte(out byte typeByte))
        {
            error = "truncated type";
            return false;
        }

        if (!TryReadText(ref reader, out key, out error))
        {
            error = "key " + error;
            return false;
        }

        var type = (PrefType)typeByte;
        bool ok;
        switch (type)
        {
            case PrefType.Int:
                ok = reader.TryReadInt32(out int i);
                value = PrefValue.FromInt(i);
                break;
            case PrefType.Color:
                ok = reader.TryReadInt32(out int rgba);
                value = PrefValue.FromPackedColor(rgba);
                break;
            case PrefType.Float:
                ok = reader.TryReadSingle(out float f);
                value = PrefValue.FromFloat(f);
                break;
            case PrefType.Bool:
                ok = reader.TryReadByte(out byte b) && b <= 1;
                value = PrefValue.FromBool(b == 1);
                break;
            case PrefType.Vector2:
                // The single & runs both reads even if the first fails, so that both variables are
                // assigned for the next line. With 6 bytes left, x2 is read, y2 becomes 0 and ok
                // is false.
                ok = reader.TryReadSingle(out float x2) & reader.TryReadSingle(out float y2);
                value = PrefValue.FromVector2(new(x2, y2));
                break;
            case PrefType.Vector3:
                ok = reader.TryReadSingle(out float x3) & reader.TryReadSingle(out float y3) & reader.TryReadSingle(out float z3);
                value = PrefValue.FromVector3(new(x3, y3, z3));
                break;
            case PrefType.String:
                ok = TryReadText(ref reader, out string text, out error);
                value = PrefValue.FromString(text);
                if (!ok)
                {
                    error = $"value of '{key}': {error}";
                    return false;
                }

                break;
            // Reached by None (0) and by numbers above 7. An unknown type has no known length, so
            // the entry cannot be skipped and the whole file is refused.
            default:
                error = $"unknown value type {typeByte}";
                return false;
        }

        error = ok ? "" : $"bad or truncated value of '{key}'";
        return ok;
    }

    private static bool TryReadText(ref SpanReader reader, out string text, out string error)
    {
        text = "";
        // The uint and int are compared as long, so a length beyond int range is refused here too.
        // That keeps the cast to int below exact.
        if (!reader.TryReadUInt32(out uint length) || length > reader.Remaining)
        {
            error = "truncated";
            return false;
        }

        try
        {
            text = StrictUtf8.GetString(reader.Take((int)length));
        }
        catch (DecoderFallbackException)
        {
            error = "not valid UTF-8";
            return false;
        }

        error = "";
        return true;
    }

    /// <summary>
    /// Walks forward through the payload. It must be passed by ref, since a copy would advance its
    /// own position and leave the caller's behind. A TryRead method that fails yields 0 and does
    /// not move.
    /// </summary>
    private ref struct SpanReader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _pos;

        public readonly int Remaining => _data.Length - _pos;

        /// <summary>
        /// Makes no check of its own that reports false: Slice throws if count exceeds Remaining,
        /// so callers test that first.
        /// </summary>
        public ReadOnlySpan<byte> Take(int count)
        {
            ReadOnlySpan<byte> slice = _data.Slice(_pos, count);
            _pos += count;
            return slice;
        }

        public bool TryReadByte(out byte value)
        {
            value = 0;
            if (Remaining < 1)
            {
                return false;
            }

            value = _data[_pos++];
            return true;
        }

        public bool TryReadInt32(out int value)
        {
            value = 0;
            if (Remaining < 4)
            {
                return false;
            }

            value = BinaryPrimitives.ReadInt32LittleEndian(Take(4));
            return true;
        }

        public bool TryReadUInt32(out uint value)
        {
            value = 0;
            if (Remaining < 4)
            {
                return false;
            }

            value = BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
            return true;
        }

        public bool TryReadSingle(out float value)
        {
            value = 0;
            if (Remaining < 4)
            {
                return false;
            }

            value = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
            return true;
        }
    }
}
