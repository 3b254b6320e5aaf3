using System.Text;
using System.Text.RegularExpressions;

namespace Slowfire.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>One laid-out line: its text and where it starts, in the text rect's local units (y up, <see cref="Top"/> is the top of the line box).</summary>
public readonly record struct TextLine(string Text, float X, float Top, float Width);

/// <summary>The result of laying out a text: the size used (best fit may shrink it) and the lines.</summary>
public sealed record TextLayout(float FontSize, float LineHeight, IReadOnlyList<TextLine> Lines)
{
    public float Height => Lines.Count * LineHeight;
}

/// <summary>What a text asks of the layout.</summary>
public readonly record struct TextSettings(
    Font? Font, int FontSize, float LineSpacing, TextAnchor Alignment, HorizontalWrapMode HorizontalOverflow,
    VerticalWrapMode VerticalOverflow, bool BestFit, int MinSize, int MaxSize, bool RichText);

/// <summary>
/// Line breaking and placement. Breaks at spaces and between wide (CJK) characters, splits a word longer than the
/// width, keeps explicit newlines. Best fit picks the largest size in [min, max] whose lines fit the rect.
/// Vertical truncation drops lines that do not fit, but always keeps the first.
/// </summary>
public static partial class TextGenerator
{
    [GeneratedRegex("</?(?:color|b|i|size|material|quad)(?:=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex RichTag();

    /// <summary>The text without rich-text markup.</summary>
    public static string StripTags(string text) => RichTag().Replace(text, "");

    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFD;

    public static TextLayout Layout(string? text, in TextSettings s, Rect rect, ITextMetrics? metrics = null)
    {
        metrics ??= TextMetrics.Current;
        text ??= "";
        if (s.RichText) text = StripTags(text);
        metrics.Prepare(s.Font, text);
        float size = Math.Max(1, s.FontSize);
        List<TextLine> lines;
        if (s.BestFit)
        {
            int lo = Math.Max(1, s.MinSize), hi = Math.Max(lo, s.MaxSize);
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(text, s, rect, metrics, mid)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
        }
        float lineHeight = metrics.LineHeight(s.Font, size) * s.LineSpacing;
        lines = Break(text, s, rect.width, metrics, size);
        if (s.VerticalOverflow == VerticalWrapMode.Truncate && lineHeight > 0)
        {
            int keep = Math.Max(1, (int)MathF.Floor(rect.height / lineHeight + 1e-3f));
            if (lines.Count > keep) lines.RemoveRange(keep, lines.Count - keep);
        }
        return new TextLayout(size, lineHeight, Place(lines, s.Alignment, rect, lineHeight));
    }

    /// <summary>Width of one line of text at a size.</summary>
    public static float Measure(string text, Font? font, float fontSize, ITextMetrics? metrics = null)
    {
        metrics ??= TextMetrics.Current;
        metrics.Prepare(font, text);
        float w = 0;
        foreach (var r in text.EnumerateRunes()) w += metrics.Advance(font, r.Value, fontSize);
        return w;
    }

    private static bool Fits(string text, in TextSettings s, Rect rect, ITextMetrics m, float size)
    {
        var lines = Break(text, s, rect.width, m, size);
        float lh = m.LineHeight(s.Font, size) * s.LineSpacing;
        if (lines.Count * lh > rect.height + 1e-3f) return false;
        return lines.All(l => l.Width <= rect.width + 1e-3f);
    }

    /// <summary>Splits into lines (X and Top still zero).</summary>
    private static List<TextLine> Break(string text, in TextSettings s, float width, ITextMetrics m, float size)
    {
        var result = new List<TextLine>();
        bool wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap;
        float spaceW = m.Advance(s.Font, ' ', size);
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var line = new StringBuilder();
            float lineW = 0;
            int paragraphStart = result.Count;
            foreach (var (token, tokenW) in Tokens(paragraph, s.Font, size, m))
            {
                bool isSpace = token == " ";
                if (!wrap || lineW + tokenW <= width + 1e-3f || (line.Length == 0 && !isSpace && tokenW <= width))
                {
                    if (line.Length == 0 && isSpace && result.Count > paragraphStart && wrap) continue; // no leading space after a wrap; an authored indent stays
                    line.Append(token);
                    lineW += tokenW;
                    continue;
                }
                if (isSpace)
                {
                    Flush(result, line, ref lineW, spaceW);
                    continue;
                }
                if (line.Length > 0) Flush(result, line, ref lineW, spaceW);
                if (tokenW <= width) { line.Append(token); lineW = tokenW; continue; }
                // A word wider than the line: split it by characters.
                foreach (var r in token.EnumerateRunes())
                {
                    float a = m.Advance(s.Font, r.Value, size);
                    if (lineW + a > width + 1e-3f && line.Length > 0) Flush(result, line, ref lineW, spaceW);
                    line.Append(r.ToString());
                    lineW += a;
                }
            }
            Flush(result, line, ref lineW, spaceW, keepEmpty: true);
        }
        return result;
    }

    private static void Flush(List<TextLine> lines, StringBuilder line, ref float width, float spaceWidth, bool keepEmpty = false)
    {
        if (line.Length == 0 && !keepEmpty) return;
        var t = line.ToString().TrimEnd(' ');
        lines.Add(new TextLine(t, 0, 0, width - (line.Length - t.Length) * spaceWidth));
        line.Clear();
        width = 0;
    }

    /// <summary>Words, single spaces and single wide characters, each with its width.</summary>
    private static IEnumerable<(string token, float width)> Tokens(string paragraph, Font? font, float size, ITextMetrics m)
    {
        var word = new StringBuilder();
        float w = 0;
        foreach (var r in paragraph.EnumerateRunes())
        {
            float a = m.Advance(font, r.Value, size);
            if (r.Value == ' ' || IsWide(r.Value))
            {
                if (word.Length > 0) { yield return (word.ToString(), w); word.Clear(); w = 0; }
                yield return (r.ToString(), a);
                continue;
            }
            word.Append(r.ToString());
            w += a;
        }
        if (word.Length > 0) yield return (word.ToString(), w);
    }

    private static List<TextLine> Place(List<TextLine> lines, TextAnchor a, Rect rect, float lineHeight)
    {
        int col = (int)a % 3, row = (int)a / 3;
        float total = lines.Count * lineHeight;
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.yMin + (rect.height + total) / 2f,
            _ => rect.yMin + total,
        };
        var placed = new List<TextLine>(lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            float x = col switch
            {
                0 => rect.xMin,
                1 => rect.xMin + (rect.width - l.Width) / 2f,
                _ => rect.xMax - l.Width,
            };
            placed.Add(l with { X = x, Top = top - i * lineHeight });
        }
        return placed;
    }
}
