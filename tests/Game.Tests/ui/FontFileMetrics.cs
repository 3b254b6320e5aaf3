/*
 * Measures text from a font file, without a window. The constructor reads the file once: it
 * locates the tables by tag, takes the units per em and the list of advances, then lets ReadCmap
 * fill the map from characters to glyphs. Has and Advance afterwards only look things up, and the
 * Font argument is ignored, so one instance measures one file.
 */
using System.Buffers.Binary;
using Slowfire.Engine;

namespace Slowfire.Game.Tests.Screens;

/// <summary>
/// Glyph advances read straight from a TrueType file (cmap format 4 and hmtx), with the window host's line height
/// (1.25 × size), so layout checks measure what the window draws without opening one.
/// </summary>
public sealed class FontFileMetrics : ITextMetrics
{
    private readonly Dictionary<int, ushort> mGlyphs = new();
    private readonly ushort[] mAdvances;
    private readonly float mUnitsPerEm;

    public FontFileMetrics(string file)
    {
        var data = File.ReadAllBytes(file);
        var tables = new Dictionary<string, int>();
        int count = U16(data, 4);
        for (int i = 0; i < count; i++)
        {
            // Table records start after a 12-byte header and take 16 bytes each: the tag first,
            // the table's offset at byte 8.
            int rec = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(data, rec, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
        }
        mUnitsPerEm = U16(data, tables["head"] + 18);
        int metrics = U16(data, tables["hhea"] + 34);
        mAdvances = new ushort[metrics];
        // Each entry is 4 bytes: the advance, then a side bearing that is not needed here.
        for (int i = 0; i < metrics; i++) mAdvances[i] = U16(data, tables["hmtx"] + 4 * i);
        ReadCmap(data, tables["cmap"]);
    }

    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));

    private void ReadCmap(byte[] d, int cmap)
    {
        int n = U16(d, cmap + 2);
        for (int i = 0; i < n; i++)
        {
            // Subtable offsets count from the start of the cmap table, not of the file.
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(cmap + 4 + 8 * i + 4));
            if (U16(d, sub) != 4) continue;
            int segs = U16(d, sub + 6) / 2;
            // The extra 2 skips a padding word between the end codes and the start codes.
            int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
            for (int s = 0; s < segs; s++)
            {
                int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
                short delta = (short)U16(d, deltas + 2 * s);
                int offset = U16(d, offsets + 2 * s);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    // A non-zero offset counts from the position of its own entry in the offsets
                    // array, hence the base of offsets + 2 * s.
                    int glyph = offset == 0 ? c + delta : U16(d, offsets + 2 * s + offset + 2 * (c - start));
                    if (offset != 0 && glyph != 0) glyph += delta;
                    // Glyph numbers wrap at 65536, so the low 16 bits decide. Glyph 0 means
                    // missing and is left out, which keeps Has correct.
                    if ((glyph & 0xFFFF) != 0) mGlyphs.TryAdd(c, (ushort)glyph);
                }
            }
            return;
        }
        throw new InvalidDataException("no cmap format 4 table");
    }

    public bool Has(int codepoint) => mGlyphs.ContainsKey(codepoint);

    public float Advance(Font? font, int codepoint, float fontSize)
    {
        int glyph = mGlyphs.GetValueOrDefault(codepoint);
        // Glyphs past the end of the list share its last advance, and unmapped characters use
        // glyph 0. An advance of 500 in 1000 units at size 20 gives 10.
        return mAdvances[Math.Min(glyph, mAdvances.Length - 1)] * fontSize / mUnitsPerEm;
    }

    public float LineHeight(Font? font, float fontSize) => fontSize * 1.25f;
}
