/*
 * Checks that a font cache builds a raylib atlas from a font file, rebuilds it when new characters
 * are required, and hands out raylib's built-in font when the file can't be read. Each test runs
 * its body through InWindow, because atlas textures need an open window. The cache is disposed
 * inside that body, before the window closes.
 */
using Raylib_cs;
using Slowfire.Desktop.Rendering;
using Slowfire.Engine;

namespace Slowfire.Desktop.Tests.Rendering;

/// <summary>The raylib font atlases of texts, in a hidden window of the test process.</summary>
public sealed class FontCacheTests : EngineTestBase
{
    /// <summary>
    /// Ordinal order picks the same file whatever the machine's culture or directory order; First
    /// throws if the folder holds no .ttf.
    /// </summary>
    private static string UiFont() =>
        Directory.GetFiles(Path.Combine(Application.dataPath, "Resources", "Fonts"), "*.ttf").Order(StringComparer.Ordinal).First();

    private static void InWindow(Action test)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flag is read when the window is made, so it has to come before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "fonts");
        try { test(); }
        finally { Raylib.CloseWindow(); }
    }

    [DisplayFact]
    public unsafe void Font_HoldsTheCharactersUsedSoFar_InItsAtlasOnly()
    {
        InWindow(() =>
        {
            using var fonts = new FontCache(UiFont());
            var (font, size) = fonts.Get(null, 30);
            // A request for 30 is answered with 32: the returned size is the atlas's own, not the
            // one asked for.
            Assert.Equal(32, size);
            Assert.NotEqual(Raylib.GetFontDefault().Texture.Id, font.Texture.Id);
            int glyphs = font.GlyphCount;
            Assert.Equal('A', font.Glyphs[Raylib.GetGlyphIndex(font, 'A')].Value);
            // the pixels live in the uploaded atlas; raylib's per-glyph copies are gone, the metrics stay
            for (int i = 0; i < font.GlyphCount; i++) Assert.True(font.Glyphs[i].Image.Data == null);
            Assert.True(font.Glyphs[Raylib.GetGlyphIndex(font, 'W')].AdvanceX > 0);

            fonts.Require("★×3");
            var (rebuilt, _) = fonts.Get(null, 30);
            // Three characters are required but only two glyphs are added, since one was in the
            // atlas already.
            Assert.Equal(glyphs + 2, rebuilt.GlyphCount);
            Assert.Equal('★', rebuilt.Glyphs[Raylib.GetGlyphIndex(rebuilt, '★')].Value);
            fonts.EndFrame();
        });
    }

    [DisplayFact]
    public void Font_WhoseFileCannotBeRead_FallsBackToTheBuiltInFont_WithAnError()
    {
        // A file of no bytes can be opened but holds no font, a different failure from a missing
        // path.
        var empty = Path.Combine(DataDir, "empty.ttf");
        File.WriteAllBytes(empty, []);
        var errors = new List<string>();
        Log.Logged += (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
        InWindow(() =>
        {
            foreach (var file in new[] { Path.Combine(DataDir, "missing.ttf"), empty })
            {
                using var fonts = new FontCache(file);
                var (font, _) = fonts.Get(null, 30);
                Assert.Equal(Raylib.GetFontDefault().Texture.Id, font.Texture.Id);
            }
        });
        Assert.Equal(2, errors.Count(e => e.Contains("could not be loaded", StringComparison.Ordinal)));
    }
}
