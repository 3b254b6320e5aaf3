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

    /// <summary>Lines and size for the current rect.</summary>
    public TextLayout GetLayout() => TextGenerator.Layout(mText, Settings, rectTransform.rect);

    /// <summary>Width the text would take on one line.</summary>
    public float preferredWidth => TextGenerator.Measure(supportRichText ? TextGenerator.StripTags(mText) : mText, font, fontSize);

    public float preferredHeight => GetLayout().Height;

    /// <summary>Glyphs are drawn by the host; the mesh stays empty.</summary>
    protected override void OnPopulateMesh(UIMesh mesh) { }
}
