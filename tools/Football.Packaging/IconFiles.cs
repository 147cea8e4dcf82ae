using System.Buffers.Binary;
using System.IO.Compression;

namespace Football.Packaging;

/// <summary>The icon in the three containers the desktops read: PNG (Linux), ICO (Windows), ICNS (macOS).</summary>
static class IconFiles
{
    static readonly int[] WindowsSizes = { 16, 24, 32, 48, 64, 128, 256 };
    static readonly (string Type, int Size)[] MacSizes = { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512) };

    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var png = new Dictionary<int, byte[]>();
        foreach (int size in WindowsSizes.Concat(MacSizes.Select(m => m.Size)).Distinct())
            png[size] = Png.Encode(IconArt.Draw(size), size, size);
        File.WriteAllBytes(Path.Combine(folder, "football.png"), png[256]);
        File.WriteAllBytes(Path.Combine(folder, "football.ico"), Ico(WindowsSizes.Select(s => (s, png[s])).ToList()));
        File.WriteAllBytes(Path.Combine(folder, "football.icns"), Icns(MacSizes.Select(m => (m.Type, png[m.Size])).ToList()));
    }

    /// <summary>An ICO of PNG images (read by every Windows since 2007, and by the SDK's resource writer).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var s = new MemoryStream();
        var w = new BinaryWriter(s); // little-endian
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, data) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); w.Write((byte)0);              // no palette
            w.Write((ushort)1); w.Write((ushort)32);          // planes, bits per pixel
            w.Write(data.Length); w.Write(offset);
            offset += data.Length;
        }
        foreach (var (_, data) in images) w.Write(data);
        w.Flush();
        return s.ToArray();
    }

    /// <summary>An ICNS: big-endian type and length headers around PNG images.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        int total = 8 + images.Sum(i => 8 + i.Png.Length);
        var bytes = new byte[total];
        int at = 0;
        void Header(string type, int length)
        {
            for (int i = 0; i < 4; i++) bytes[at + i] = (byte)type[i];
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), length);
            at += 8;
        }
        Header("icns", total);
        foreach (var (type, png) in images)
        {
            Header(type, 8 + png.Length);
            png.CopyTo(bytes, at);
            at += png.Length;
        }
        return bytes;
    }
}

/// <summary>A plain PNG writer: 8-bit RGBA, no filtering, one zlib stream.</summary>
static class Png
{
    static readonly uint[] crcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }

        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; header[9] = 6; // 8 bits, RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = type.Select(c => (byte)c).ToArray();
        s.Write(typeBytes);
        s.Write(data);
        uint crc = 0xFFFFFFFFu;
        foreach (var b in typeBytes.Concat(data)) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc ^ 0xFFFFFFFFu);
        s.Write(word);
    }
}
