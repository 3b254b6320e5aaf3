namespace Slowfire.Engine;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>A text in its rect: font, size, colour, alignment, wrapping and best fit. Drawn glyph by glyph by the host from <see cref="GetLayout"/>.</summary>
public class Text : Graphic
{
    private string mText = "";

    public string text { get => mText; set => mText = value ?? ""; }
    public Font? font { get; set; }
    public int fontSize { get; set; } = 14;
    public FontStyle fontStyle { get; set; }
    public float lineSpacing { get; set; } = 1f;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public bool resizeTextForBestFit { get; set; }
    public int resizeTextMinSize { get; set; } = 10;
    public int resizeTextMaxSize { get; set; } = 40;
    public bool supportRichText { get; set; } = true;

    public TextSettings Settings => new(font, fontSize, lineSpacing, alignment, horizontalOverflow, verticalOverflow,
        resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, supportRichText);

    // The last layout and what it was made from: a text drawn every frame is laid out again only when it changes.
    [NotCloned] private (string text, TextSettings settings, Rect rect, ITextMetrics metrics, TextLayout layout)? mLayout;

    /// <summary>Lines and size for the current rect.</summary>
    public TextLayout GetLayout()
    {
        var settings = Settings;
        var rect = rectTransform.rect;
        var metrics = TextMetrics.Current;
        if (mLayout is { } last && last.rect == rect && ReferenceEquals(last.metrics, metrics) && last.settings == settings && string.Equals(last.text, mText, StringComparison.Ordinal))
            return last.layout;
        var layout = TextGenerator.Layout(mText, settings, rect, metrics);
        mLayout = (mText, settings, rect, metrics, layout);
        return layout;
    }

    /// <summary>Width the text would take on one line.</summary>
    public float preferredWidth => TextGenerator.Measure(supportRichText ? TextGenerator.StripTags(mText) : mText, font, fontSize);

    public float preferredHeight => GetLayout().Height;

    /// <summary>Glyphs are drawn by the host; the mesh stays empty.</summary>
    protected override void OnPopulateMesh(UIMesh mesh) { }
}
