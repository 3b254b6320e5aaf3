namespace Slowfire.Engine;

/// <summary>Glyph measures for text layout, in canvas units for a given font size.</summary>
public interface ITextMetrics
{
    /// <summary>How far the pen moves after <paramref name="codepoint"/>.</summary>
    float Advance(Font? font, int codepoint, float fontSize);

    /// <summary>Distance from one baseline to the next at line spacing 1.</summary>
    float LineHeight(Font? font, float fontSize);

    /// <summary>Called before a text is measured, so glyph data for all its characters can be made at once.</summary>
    void Prepare(Font? font, string text) { }
}

/// <summary>
/// Measures without a font file: Latin glyphs about half the size wide, wide (CJK) glyphs a full size.
/// Used headless; the window host installs measures from the real font.
/// </summary>
public sealed class FallbackTextMetrics : ITextMetrics
{
    public float Advance(Font? font, int codepoint, float fontSize)
    {
        if (codepoint == ' ') return fontSize * 0.28f;
        if (TextGenerator.IsWide(codepoint)) return fontSize;
        if (codepoint is 'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';') return fontSize * 0.28f;
        if (codepoint is 'm' or 'w' or 'M' or 'W') return fontSize * 0.8f;
        return fontSize * 0.55f;
    }

    public float LineHeight(Font? font, float fontSize) => fontSize * 1.2f;
}

/// <summary>The measures text layout uses; the host replaces the fallback with the real font's.</summary>
public static class TextMetrics
{
    private static readonly ITextMetrics sFallback = new FallbackTextMetrics();
    private sealed class State
    {
        public ITextMetrics? sCurrent;
    }

    private static State S => EngineRuntime.Slot<State>();

    public static ITextMetrics Current
    {
        get => S.sCurrent ?? sFallback;
        set => S.sCurrent = value;
    }
}
