using System.IO.MemoryMappedFiles;
using System.Text;
using Raylib_cs;
using Slowfire.Engine;
using RFont = Raylib_cs.Font;

namespace Slowfire.Desktop.Rendering;

/// <summary>
/// Raylib fonts per file and pixel size. Glyphs are rasterised for the characters texts have used so far (ASCII
/// from the start); a text with new characters rebuilds the atlases once. Sizes snap to a few steps so a font is
/// drawn close to its rasterised size, which keeps text crisp.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] Steps = { 12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256 };
    public const int MetricsSize = 64;

    private readonly Dictionary<(string file, int size), (RFont font, int version)> mFonts = new();
    private readonly SortedSet<int> mCodepoints = new();
    private readonly List<RFont> mRetired = new();
    private int mVersion;

    public FontCache(string? defaultFile)
    {
        DefaultFile = defaultFile;
        for (int c = 32; c < 127; c++) mCodepoints.Add(c);
        foreach (var c in "…·—–“”‘’，。！？：；、（）《》【】￥%") mCodepoints.Add(c);
    }

    /// <summary>The TTF used when a text names no font (the game's UI font); null falls back to raylib's built-in font.</summary>
    public string? DefaultFile { get; }

    /// <summary>Makes sure the characters of <paramref name="text"/> are in the atlases.</summary>
    public void Require(string text)
    {
        bool added = false;
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 32 && mCodepoints.Add(r.Value)) added = true;
        if (added) mVersion++;
    }

    public bool Has(int codepoint) => mCodepoints.Contains(codepoint);

    /// <summary>The font for <paramref name="font"/> rasterised near <paramref name="pixelSize"/>, with its base size.</summary>
    public (RFont font, int baseSize) Get(Engine.Font? font, float pixelSize)
    {
        string? file = font?.FilePath ?? DefaultFile;
        if (file is null)
        {
            var d = Raylib.GetFontDefault();
            return (d, d.BaseSize);
        }
        int size = Steps[^1];
        foreach (var s in Steps) if (s >= pixelSize * 0.95f) { size = s; break; }
        var key = (file, size);
        if (mFonts.TryGetValue(key, out var entry) && entry.version == mVersion) return (entry.font, size);
        if (mFonts.ContainsKey(key)) mRetired.Add(entry.font);
        var f = Load(file, size, mCodepoints.ToArray());
        if (f.GlyphCount <= 0 || f.Texture.Id == 0)
        {
            Log.Error($"Font {file} could not be loaded; using the built-in font");
            f = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            DropGlyphImages(f);
        }
        mFonts[key] = (f, mVersion);
        return (f, size);
    }

    /// <summary>
    /// Rasterises <paramref name="codepoints"/> from the font file, mapped rather than read: making the glyphs touches
    /// only the tables and outlines they need, a small part of a file that holds thousands of characters. A file that
    /// cannot be opened gives a font without glyphs.
    /// </summary>
    private static unsafe RFont Load(string file, int size, int[] codepoints)
    {
        try
        {
            long length = new FileInfo(file).Length;
            if (length == 0) return default;
            using var map = MemoryMappedFile.CreateFromFile(file, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            using var view = map.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            byte* data = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
            try
            {
                var type = Encoding.ASCII.GetBytes(Path.GetExtension(file) + "\0");
                fixed (byte* t = type)
                fixed (int* cps = codepoints)
                    return Raylib.LoadFontFromMemory((sbyte*)t, data + view.PointerOffset, (int)length, size, cps, codepoints.Length);
            }
            finally { view.SafeMemoryMappedViewHandle.ReleasePointer(); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
    }

    /// <summary>
    /// Frees the copy of each glyph's pixels that raylib keeps beside the atlas (for drawing text into images, which
    /// nothing here does); drawing and measuring use the atlas and the glyph metrics only.
    /// </summary>
    private static unsafe void DropGlyphImages(RFont f)
    {
        for (int i = 0; i < f.GlyphCount; i++)
        {
            Raylib.UnloadImage(f.Glyphs[i].Image);
            f.Glyphs[i].Image = default;
        }
    }

    /// <summary>Frees atlases replaced during the frame, once the frame's draws that used them are done.</summary>
    public void EndFrame()
    {
        foreach (var f in mRetired) Raylib.UnloadFont(f);
        mRetired.Clear();
    }

    public void Dispose()
    {
        EndFrame();
        foreach (var (f, _) in mFonts.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        mFonts.Clear();
    }
}

/// <summary>Text measures from the real font, so layout matches what is drawn.</summary>
internal sealed class RaylibTextMetrics : ITextMetrics
{
    private readonly FontCache mFonts;

    public RaylibTextMetrics(FontCache fonts) => mFonts = fonts;

    public float Advance(Engine.Font? font, int codepoint, float fontSize)
    {
        if (!mFonts.Has(codepoint)) mFonts.Require(char.ConvertFromUtf32(codepoint));
        var (f, baseSize) = mFonts.Get(font, FontCache.MetricsSize);
        var g = Raylib.GetGlyphInfo(f, codepoint);
        float adv = g.AdvanceX != 0 ? g.AdvanceX : Raylib.GetGlyphAtlasRec(f, codepoint).Width;
        return adv * fontSize / baseSize;
    }

    public float LineHeight(Engine.Font? font, float fontSize) => fontSize * 1.25f;

    public void Prepare(Engine.Font? font, string text) => mFonts.Require(text);
}
