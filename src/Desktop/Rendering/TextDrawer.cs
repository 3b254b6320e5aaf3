/*
 * Draws a text graphic in its own layout units under a pushed matrix that scales them to the
 * target, with a font fetched for the resulting pixel size.
 */
using System.Numerics;
using Raylib_cs;
using Slowfire.Engine;

namespace Slowfire.Desktop.Rendering;

/// <summary>Texts: the engine's layout drawn with the raylib font at the on-screen size.</summary>
[DrawPass]
public sealed class TextDrawer : IGraphicDrawer
{
    public Type GraphicType => typeof(Text);

    public void Draw(in UIDrawItem item, UIView view)
    {
        var text = (Text)item.Graphic;
        if (text.text.Length == 0) return;
        var fonts = view.Renderer.Fonts;
        fonts.Require(text.text);
        var layout = text.GetLayout();
        if (layout.Lines.Count == 0) return;
        var m = view.LocalToTarget(item);
        // Square root of the area scale: axes scaled by 2 and 8 give determinant 16, so 4 pixels
        // per unit. Abs keeps mirrored matrices usable.
        float pixelsPerUnit = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        if (pixelsPerUnit <= 1e-4f) return;
        var (font, _) = fonts.Get(text.font, layout.FontSize * pixelsPerUnit);
        var (r, g, b, a) = view.Tint(text.color, item.Alpha).ToBytes();
        var colour = new Raylib_cs.Color(r, g, b, a);
        // Raylib draws text with y down; flip local y first.
        var flip = new Matrix3x2(1, 0, 0, -1, 0, 0) * m;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(RaylibSpace.Affine(flip));
        // Half the spare line height, to centre glyphs: height 24 at size 20 gives 2.
        float pad = (layout.LineHeight - layout.FontSize) * 0.5f;
        var lines = layout.Lines;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i] is { Text.Length: > 0 } line) Raylib.DrawTextEx(font, line.Text, new Vector2(line.X, -line.Top + pad), layout.FontSize, 0f, colour);
        Rlgl.PopMatrix();
    }
}
