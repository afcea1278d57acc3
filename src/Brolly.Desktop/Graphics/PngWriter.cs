using System.Buffers.Binary;
using System.IO.Compression;

namespace Brolly.Desktop.Graphics;

/// <summary>
/// Writes 8-bit RGBA pixels as a PNG, quickly: each row filtered the way that leaves it smallest of "left" and "up",
/// then deflated at the fastest level. A screenshot is written in a few milliseconds instead of the tens raylib's
/// own encoder takes for its smaller file. Opaque pictures (every screenshot) are stored without their alpha.
/// </summary>
public static class PngWriter
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Writes <paramref name="rgba"/> (rows top first, 4 bytes a pixel) to <paramref name="path"/>.</summary>
    public static void Write(string path, ReadOnlySpan<byte> rgba, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length < (long)width * height * 4) throw new ArgumentException("fewer pixels than the size says", nameof(rgba));
        bool opaque = true;
        for (int i = 3; i < width * height * 4 && opaque; i += 4) opaque = rgba[i] == 255;
        int channels = opaque ? 3 : 4;
        int stride = width * channels;

        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var prior = new byte[stride];
            var row = new byte[stride];
            var sub = new byte[stride + 1];
            var up = new byte[stride + 1];
            for (int y = 0; y < height; y++)
            {
                ReadOnlySpan<byte> src = rgba.Slice(y * width * 4, width * 4);
                if (opaque)
                    for (int x = 0, o = 0; x < width * 4; x += 4, o += 3) { row[o] = src[x]; row[o + 1] = src[x + 1]; row[o + 2] = src[x + 2]; }
                else src.CopyTo(row);
                sub[0] = 1;
                up[0] = 2;
                long subCost = 0, upCost = 0;
                for (int i = 0; i < stride; i++)
                {
                    byte s = (byte)(row[i] - (i >= channels ? row[i - channels] : 0));
                    byte u = (byte)(row[i] - prior[i]);
                    sub[i + 1] = s;
                    up[i + 1] = u;
                    subCost += (sbyte)s < 0 ? -(sbyte)s : s;
                    upCost += (sbyte)u < 0 ? -(sbyte)u : u;
                }
                z.Write(y > 0 && upCost < subCost ? up : sub);
                (prior, row) = (row, prior);
            }
        }

        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        file.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;                            // bits a channel
        header[9] = (byte)(opaque ? 2 : 6);       // RGB or RGBA
        header[10] = header[11] = header[12] = 0; // deflate, adaptive filters, not interlaced
        Chunk(file, "IHDR"u8, header);
        Chunk(file, "IDAT"u8, packed.GetBuffer().AsSpan(0, (int)packed.Length));
        Chunk(file, "IEND"u8, ReadOnlySpan<byte>.Empty);
    }

    private static void Chunk(Stream to, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        to.Write(type);
        to.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        to.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
