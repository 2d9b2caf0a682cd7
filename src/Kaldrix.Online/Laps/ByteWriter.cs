using System.Buffers.Binary;

namespace Kaldrix.Online.Laps;

/// <summary>A growing byte buffer with the recording file's integer encodings.</summary>
internal sealed class ByteWriter(int capacity)
{
    private byte[] _buffer = new byte[Math.Max(16, capacity)];
    private int _length;

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

    /// <summary>Empties the writer for the next message, keeping its buffer.</summary>
    public void Reset() => _length = 0;

    public void Byte(byte value)
    {
        Ensure(1);
        _buffer[_length++] = value;
    }

    public void Bytes(ReadOnlySpan<byte> value)
    {
        Ensure(value.Length);
        value.CopyTo(_buffer.AsSpan(_length));
        _length += value.Length;
    }

    public void UInt32(uint value)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(_length), value);
        _length += 4;
    }

    /// <summary>Seven bits a byte, low bits first; the high bit says another byte follows.</summary>
    public void VarUInt(uint value)
    {
        Ensure(5);
        while (value >= 0x80)
        {
            _buffer[_length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _buffer[_length++] = (byte)value;
    }

    /// <summary>Zig-zag folded, so small negative numbers stay short.</summary>
    public void VarInt(int value) => VarUInt((uint)((value << 1) ^ (value >> 31)));

    private void Ensure(int more)
    {
        if (_length + more <= _buffer.Length) return;
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + more));
    }
}

/// <summary>Reads what <see cref="ByteWriter"/> writes; running past the end is a <see cref="FormatException"/>.</summary>
internal ref struct ByteReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> _data = data;
    private int _at;

    public readonly bool AtEnd => _at == _data.Length;

    private readonly int Left => _data.Length - _at;

    public byte Byte()
    {
        if (_at >= _data.Length) throw new FormatException("cut short");
        return _data[_at++];
    }

    public ReadOnlySpan<byte> Bytes(int count)
    {
        if (count > Left) throw new FormatException("cut short");
        var slice = _data.Slice(_at, count);
        _at += count;
        return slice;
    }

    public uint VarUInt(uint max)
    {
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Byte();
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (value > max) throw new FormatException($"a value of {value} where at most {max} fits");
                return value;
            }
        }
        throw new FormatException("an over-long number");
    }

    public int VarInt()
    {
        uint folded = VarUInt(uint.MaxValue);
        return (int)(folded >> 1) ^ -(int)(folded & 1);
    }

    /// <summary>A count of items that each take at least <paramref name="minBytesEach"/> bytes of what is left.</summary>
    public int Count(int minBytesEach)
    {
        uint count = VarUInt(int.MaxValue);
        if ((long)count * minBytesEach > Left) throw new FormatException($"{count} items in {Left} bytes");
        return (int)count;
    }
}

/// <summary>CRC-32 (IEEE, reflected polynomial 0xEDB88320), the check word at a recording's end.</summary>
internal static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < table.Length; i++)
        {
            uint c = i;
            for (int bit = 0; bit < 8; bit++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }
}
