/*
 * Computes the checksum a byte at a time from a 256-entry table, built once when the type is
 * initialised and only read afterwards.
 */
namespace Slowfire.Engine;

/// <summary>The standard CRC-32 (reflected IEEE 802.3 polynomial 0xEDB88320, as zlib's crc32); 0 for no bytes.</summary>
public static class Crc32
{
    private static readonly uint[] sTable = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> bytes)
    {
        // Starting from all ones lets leading zero bytes affect the result; the final inversion
        // makes empty input 0.
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in bytes) crc = sTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static uint[] BuildTable()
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
