namespace Slowfire.Engine;

/// <summary>On a camera: that camera draws the outlines of the enabled <see cref="Highlighter"/>s it sees.</summary>
public sealed class HighlightingRenderer : Behaviour
{
    /// <summary>Outline thickness in screen pixels.</summary>
    public float outlineWidth = 3f;
    /// <summary>A fainter halo this many times as wide is drawn around the outline (1 or less: none).</summary>
    public float glowScale = 2.2f;

    internal override bool AllowMultiple => false;
}
