/*
 * Gives UI tests a canvas, a simulated pointer and ways to see where an element ends up on screen.
 * The constructor sets the screen size before it makes the canvas, and xUnit runs it anew for each
 * test. Tests add graphics with Element, then compare ScreenRect, which reads the collected draw
 * list, with AssertRect.
 */
using System.Numerics;

namespace Slowfire.Engine.Tests.UI;

/// <summary>A fresh engine with an overlay canvas on a 1080×1920 screen, and helpers to put elements on it.</summary>
public abstract class UiTest : EngineTest
{
    protected readonly Canvas Canvas;
    protected readonly InputSimulator Pointer;

    protected UiTest()
    {
        Screen.width = 1080;
        Screen.height = 1920;
        var go = new GameObject("Canvas", typeof(RectTransform));
        Canvas = go.AddComponent<Canvas>();
        Pointer = InputSimulator.Install();
    }

    /// <summary>
    /// Anchors and pivot left null fall back to the centre, so the position is then an offset from
    /// the middle of the parent.
    /// </summary>
    protected static T Element<T>(Transform parent, string name, Vector2 anchoredPosition, Vector2 size, Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null) where T : Graphic, new()
    {
        var centre = new Vector2(0.5f, 0.5f);
        return UIElements.AddGraphic<T>(parent, name, anchorMin ?? centre, anchorMax ?? centre, pivot ?? centre, anchoredPosition, size);
    }

    protected List<UIDrawItem> Items()
    {
        var list = new List<UIDrawItem>();
        UIDrawList.Collect(Canvas, list);
        return list;
    }

    /// <summary>The screen rectangle an element covers.</summary>
    protected Rect ScreenRect(Graphic g)
    {
        // Single throws unless the element has exactly one draw item, so a graphic that is not
        // drawn fails here.
        var item = Items().Single(i => i.Graphic == g);
        var r = g.rectTransform.rect;
        var a = Vector2.Transform(r.min, item.LocalToScreen);
        var b = Vector2.Transform(r.max, item.LocalToScreen);
        // Minimum and maximum put the two corners in order even if the matrix flips an axis. Two
        // corners are enough only for an element that is not tilted.
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    protected static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        // The four numbers are compared separately, and a NaN in one of them fails too because its
        // comparison is false.
        Assert.True(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
