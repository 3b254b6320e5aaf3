using System.Buffers.Binary;
using System.IO.Compression;

namespace Slowfire.Engine;

/// <summary>Encodes textures as image files.</summary>
public static class ImageConversion
{
    private static readonly uint[] sCrcTable = BuildCrcTable();

    /// <summary>
    /// The texture as an 8-bit RGBA PNG, top row first as the format wants. A texture read from a PNG file whose
    /// pixels live only with the host gives that file's bytes; one with no pixels set is fully transparent.
    /// </summary>
    public static byte[] EncodeToPNG(this Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!texture.HasPixels && texture.FilePath is { } file) return File.ReadAllBytes(file);

        int w = texture.width, h = texture.height, stride = w * 4;
        var rgba = texture.PixelArray ?? new byte[stride * h];
        using var raw = new MemoryStream(h * (stride + 1));
        for (int y = h - 1; y >= 0; y--)
        {
            raw.WriteByte(0); // no filter
            raw.Write(rgba, y * stride, stride);
        }
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", packed.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = 0xFFFFFFFF;
        foreach (byte b in head[4..]) crc = sCrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (byte b in data) crc = sCrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc ^ 0xFFFFFFFF);
        s.Write(tail);
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
