/*
 * Encodes a canvas as a PNG file. Write filters each row of straight-alpha bytes into a memory
 * buffer, compresses the result as one zlib stream, then emits the signature and the IHDR, IDAT
 * and IEND chunks in that order. Chunk frames each block with its length and a checksum taken from
 * the table built once at type initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Slowfire.Tools.SpriteGen.Drawing;

/// <summary>Minimal PNG writer: 8-bit RGBA, per-row adaptive filter, zlib from the runtime.</summary>
public static class Png
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static void Write(string path, Canvas canvas)
    {
        byte[] rgba = canvas.ToRgba8();
        int w = canvas.Width, h = canvas.Height, stride = w * 4;
        using var raw = new MemoryStream();
        // Starts as zeros because PNG filters treat the row above the first as zero. The swap at
        // the end of each row makes the current row the next one's predecessor.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var best = new byte[stride];
        var trial = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            Array.Copy(rgba, y * stride, cur, 0, stride);
            long bestScore = long.MaxValue;
            byte bestType = 0;
            for (byte type = 0; type <= 4; type++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    int a = i >= 4 ? cur[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
                    int pred = type switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => Paeth(a, b, c) };
                    trial[i] = (byte)(cur[i] - pred);
                    // Scores a filter by the sum of its residuals read as signed bytes, so 251
                    // (that is, -5) costs 5. The smallest sum wins as a guess at what compresses
                    // best, and a tie keeps the lower filter number.
                    score += (sbyte)trial[i] < 0 ? -(sbyte)trial[i] : trial[i];
                }
                if (score < bestScore) { bestScore = score; bestType = type; Array.Copy(trial, best, stride); }
            }
            raw.WriteByte(bestType);
            raw.Write(best);
            (prev, cur) = (cur, prev);
        }

        using var z = new MemoryStream();
        // The inner using must close the zlib stream before z is read, because closing writes the
        // final data. leaveOpen keeps z usable afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(zs);

        using var fs = File.Create(path);
        fs.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        // PNG integers are big-endian. The last three header bytes stay 0: standard compression,
        // standard filtering, no interlace.
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        Chunk(fs, "IHDR", ihdr);
        Chunk(fs, "IDAT", z.ToArray());
        Chunk(fs, "IEND", []);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, preferring a, then b, on ties. With 100, 50
        // and 60 the estimate is 90, so a wins at distance 10.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = 0xFFFFFFFF;
        // The checksum covers the type and the data but not the length, hence the start at 4.
        for (int i = 4; i < 8; i++) crc = CrcTable[(crc ^ head[i]) & 0xFF] ^ (crc >> 8);
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc ^ 0xFFFFFFFF);
        s.Write(tail);
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
