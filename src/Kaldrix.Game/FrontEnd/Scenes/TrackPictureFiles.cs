using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Kaldrix.Content.Data;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;

namespace Kaldrix.Game.FrontEnd.Scenes;

/// <summary>
/// Track pictures kept between runs as PNG files in the data folder's cache. Each file carries the key
/// of what it was painted from (the track's shape, widths, colours and landmarks, and the size), so a
/// changed track or a changed painter paints a new picture instead of showing the old one. Only files
/// this game wrote are read back; anything else is painted again.
/// </summary>
public static class TrackPictureFiles
{
    /// <summary>Bump when the painter draws differently, so old pictures are repainted.</summary>
    private const int PainterVersion = 2;
    private const string KeyName = "kaldrix-track-key";
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The cache folder of the open save; null when the save lives only in memory.</summary>
    public static string? Folder => Preferences.DataDirectory is { } d ? Path.Combine(d, "cache") : null;

    public static string PathFor(string folder, TrackInfo track, int width, int height) =>
        Path.Combine(folder, $"track-{track.Scene}-{width}x{height}.png");

    /// <summary>A hash of everything the picture is painted from.</summary>
    public static string Key(TrackInfo track, int width, int height)
    {
        var s = new StringBuilder();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        s.Append(inv, $"{PainterVersion}|{width}x{height}|{track.Id}|{track.Seed}|{track.RoadWidth:R}|{track.KerbWidth:R}|{track.RunoffWidth:R}|");
        s.Append(inv, $"{track.Atmosphere.Ground}|{track.Atmosphere.Runoff}|");
        foreach (var p in track.CentreLine) s.Append(inv, $"{p.X:R},{p.Y:R},{p.Z:R};");
        s.Append('|');
        foreach (var l in track.Landmarks) s.Append(inv, $"{l.Kind},{l.At.X:R},{l.At.Y:R},{l.Rotation:R},{l.Scale:R};");
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(s.ToString())));
    }

    /// <summary>The picture at <paramref name="path"/> when it was painted under <paramref name="key"/> at this size; otherwise null.</summary>
    public static Texture2D? TryRead(string path, string key, int width, int height, string name)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            // A picture this size is far smaller than this even uncompressed; a bigger file is not ours.
            if (!info.Exists || info.Length > 64L + (long)width * height * 5) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        try
        {
            return Decode(bytes, key, width, height, name);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>Writes <paramref name="picture"/> under <paramref name="key"/>, atomically and readable only by the player.</summary>
    public static bool TryWrite(string path, string key, Texture2D picture) =>
        AtomicFile.TryWrite(path, Encode(picture, key), out _);

    private static byte[] Encode(Texture2D picture, string key)
    {
        using var file = new MemoryStream();
        file.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), picture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        Chunk(file, "tEXt", Encoding.Latin1.GetBytes(KeyName + "\0" + key));
        using (var data = new MemoryStream())
        {
            using (var z = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
            {
                var row = new byte[1 + picture.Width * 4];
                for (int y = 0; y < picture.Height; y++)
                {
                    for (int x = 0; x < picture.Width; x++)
                    {
                        var c = picture.GetPixel(x, y);
                        int i = 1 + x * 4;
                        (row[i], row[i + 1], row[i + 2], row[i + 3]) = (c.R, c.G, c.B, c.A);
                    }
                    z.Write(row);
                }
            }
            Chunk(file, "IDAT", data.ToArray());
        }
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static Texture2D? Decode(byte[] bytes, string key, int width, int height, string name)
    {
        if (bytes.Length < Signature.Length || !bytes.AsSpan(0, Signature.Length).SequenceEqual(Signature)) return null;
        bool headerOk = false, keyOk = false;
        using var data = new MemoryStream();
        int at = Signature.Length;
        while (at + 12 <= bytes.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            if (length < 0 || at + 12L + length > bytes.Length) return null;
            var typeAndBody = bytes.AsSpan(at + 4, 4 + length);
            if (Crc(typeAndBody) != BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at + 8 + length))) return null;
            string type = Encoding.ASCII.GetString(typeAndBody[..4]);
            var body = typeAndBody[4..];
            at += 12 + length;
            switch (type)
            {
                case "IHDR":
                    headerOk = body.Length == 13 && BinaryPrimitives.ReadInt32BigEndian(body) == width &&
                               BinaryPrimitives.ReadInt32BigEndian(body[4..]) == height &&
                               body[8] == 8 && body[9] == 6 && body[10] == 0 && body[11] == 0 && body[12] == 0;
                    if (!headerOk) return null;
                    break;
                case "tEXt":
                    keyOk |= Encoding.Latin1.GetString(body) == KeyName + "\0" + key;
                    break;
                case "IDAT":
                    data.Write(body);
                    break;
                case "IEND":
                    return headerOk && keyOk ? Pixels(data, width, height, name) : null;
            }
        }
        return null;
    }

    private static Texture2D? Pixels(MemoryStream data, int width, int height, string name)
    {
        data.Position = 0;
        using var z = new ZLibStream(data, CompressionMode.Decompress);
        var tex = new Texture2D(width, height, name) { Repeat = false };
        var row = new byte[1 + width * 4];
        for (int y = 0; y < height; y++)
        {
            // The writer never filters rows, so a filtered row is someone else's file.
            if (z.ReadAtLeast(row, row.Length, throwOnEndOfStream: false) != row.Length || row[0] != 0) return null;
            for (int x = 0; x < width; x++)
            {
                int i = 1 + x * 4;
                tex.SetPixel(x, y, new Color32(row[i], row[i + 1], row[i + 2], row[i + 3]));
            }
        }
        tex.Apply();
        return tex;
    }

    private static void Chunk(Stream file, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        file.Write(word);
        var typeAndBody = new byte[4 + body.Length];
        Encoding.ASCII.GetBytes(type, typeAndBody);
        body.CopyTo(typeAndBody.AsSpan(4));
        file.Write(typeAndBody);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeAndBody));
        file.Write(word);
    }

    /// <summary>PNG chunks carry the same CRC-32 the save files do.</summary>
    private static uint Crc(ReadOnlySpan<byte> bytes) => Crc32.Compute(bytes);
}
