/*
 * Checks how text is broken into lines, aligned, sized and cut off, and when a label reuses its
 * last layout. Most tests call TextGenerator.Layout directly with made-up metrics, so expected
 * widths and heights can be worked out by hand. The last test goes through a real Text on a canvas
 * instead, which reads its metrics from the static TextMetrics.Current, so that must be set before
 * the first GetLayout.
 */
namespace Slowfire.Engine.Tests.UI;

public sealed class TextLayoutTests : EngineTest
{
    /// <summary>Every glyph 10 units wide at size 20 (wide glyphs 20), lines 24 apart.</summary>
    private sealed class FixedMetrics : ITextMetrics
    {
        public float Advance(Font? font, int codepoint, float fontSize) => (TextGenerator.IsWide(codepoint) ? 1f : 0.5f) * fontSize;
        public float LineHeight(Font? font, float fontSize) => fontSize * 1.2f;
    }

    /// <summary>
    /// The defaults wrap to the width and let lines run past the bottom, so a test names only the
    /// setting it is about. The font can be null because FixedMetrics ignores it.
    /// </summary>
    private static TextSettings Settings(TextAnchor align = TextAnchor.UpperLeft, bool bestFit = false, VerticalWrapMode vertical = VerticalWrapMode.Overflow, HorizontalWrapMode horizontal = HorizontalWrapMode.Wrap) =>
        new(null, 20, 1f, align, horizontal, vertical, bestFit, 10, 40, true);

    private static string[] Lines(TextLayout l) => l.Lines.Select(x => x.Text).ToArray();

    [Fact]
    public void Layout_WrapsAtSpaces_SplitsLongWords_AndKeepsNewlines()
    {
        var m = new FixedMetrics();
        // "one two three" would be 130 wide in a 95 rect, so it breaks after "two". The
        // twelve-letter word has no space to break at and is cut after nine glyphs, as 90 fits and
        // 100 does not.
        var l = TextGenerator.Layout("one two three\nabcdefghijkl", Settings(), new Rect(0, 0, 95, 200), m);
        Assert.Equal(new[] { "one two", "three", "abcdefghi", "jkl" }, Lines(l));
        // Seven glyphs of 10: the space at the break is not counted in the width.
        Assert.Equal(70f, l.Lines[0].Width);

        // Spaces that open a line after a newline are kept, unlike the space swallowed where a
        // line wraps.
        var indented = TextGenerator.Layout("one two three\n  four", Settings(), new Rect(0, 0, 95, 200), m);
        Assert.Equal(new[] { "one two", "three", "  four" }, Lines(indented));
    }

    [Fact]
    public void Layout_BreaksBetweenChineseCharacters()
    {
        // There are no spaces here, so a break must be allowed between wide glyphs: three take 60
        // of the 65 units, a fourth would need 80.
        var l = TextGenerator.Layout("拖动屏幕移动角色", Settings(), new Rect(0, 0, 65, 200), new FixedMetrics());
        Assert.Equal(new[] { "拖动屏", "幕移动", "角色" }, Lines(l));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 30f, 62f)]
    [InlineData(TextAnchor.LowerRight, 60f, 24f)]
    public void Layout_Alignment_PlacesLineInRect(TextAnchor align, float x, float top)
    {
        // The line is 40 wide and 24 high, and y grows upwards. Centred, it starts at (100 - 40) /
        // 2 = 30 with its top at 50 + 12 = 62; at the bottom its top is at 24.
        var l = TextGenerator.Layout("abcd", Settings(align), new Rect(0, 0, 100, 100), new FixedMetrics());
        Assert.Equal(x, l.Lines[0].X, 3);
        Assert.Equal(top, l.Lines[0].Top, 3);
    }

    [Fact]
    public void Layout_BestFit_PicksLargestSizeThatFits()
    {
        // 10 glyphs at size s take 5s wide and 1.2s tall on one line: a 150×40 rect allows s = 30, not 31.
        var l = TextGenerator.Layout("abcdefghij", Settings(bestFit: true, horizontal: HorizontalWrapMode.Overflow), new Rect(0, 0, 150, 40), new FixedMetrics());
        Assert.Equal(30f, l.FontSize);
        Assert.Single(l.Lines);
    }

    [Fact]
    public void Layout_Truncate_DropsLinesBelowTheRect_RichTagsStripped()
    {
        // Two lines take 48 of the 50 units and a third would need 72, so "cc" is dropped. "aa"
        // fits the 25 width only because its tags are not measured.
        var l = TextGenerator.Layout("<color=#FF0000>aa</color> bb cc", Settings(vertical: VerticalWrapMode.Truncate), new Rect(0, 0, 25, 50), new FixedMetrics());
        Assert.Equal(new[] { "aa", "bb" }, Lines(l));
    }

    [Fact]
    public void GetLayout_KeptWhileNothingChanges_RedoneWhenTextRectSettingsOrMetricsChange()
    {
        TextMetrics.Current = new FixedMetrics();
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var centre = new System.Numerics.Vector2(0.5f, 0.5f);
        var text = UIElements.AddGraphic<Text>(canvas.transform, "Label", centre, centre, centre, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(95, 200));
        text.fontSize = 20;
        text.text = "one two three";
        var first = text.GetLayout();
        Assert.Equal(new[] { "one two", "three" }, Lines(first));

        // The same words set again as a new string (as a label updated every frame is) keep the layout.
        text.text = string.Concat("one two ", "three");
        Assert.Same(first, text.GetLayout());

        text.text = "one";
        Assert.Equal(new[] { "one" }, Lines(text.GetLayout()));
        text.rectTransform.sizeDelta = new System.Numerics.Vector2(25, 200);
        text.text = "aa bb";
        Assert.Equal(new[] { "aa", "bb" }, Lines(text.GetLayout()));
        // At half the size the two words fit on one line.
        text.fontSize = 10;
        // Five glyphs of 5 units are exactly 25 wide, so a line as wide as the rect still fits.
        Assert.Equal(new[] { "aa bb" }, Lines(text.GetLayout()));
        var kept = text.GetLayout();
        // The new metrics give the same numbers, so only the change of object can cause the new
        // layout.
        TextMetrics.Current = new FixedMetrics();
        Assert.NotSame(kept, text.GetLayout());
    }
}
