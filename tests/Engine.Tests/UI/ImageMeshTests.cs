/*
 * Checks the geometry that Image generates for its sliced and filled types. Each test configures
 * an image on the canvas, asks GetMesh for the triangles and compares positions, texture
 * coordinates or the covered area with numbers worked out from the rectangle. Changing a property
 * or the size between checks relies on the next GetMesh call reflecting it.
 */
using System.Numerics;

namespace Slowfire.Engine.Tests.UI;

public sealed class ImageMeshTests : UiTest
{
    private static Sprite BorderedSprite()
    {
        var tex = new Texture2D(100, 100);
        return Sprite.Create(tex, new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 20, 30, 40));
    }

    /// <summary>
    /// Sums half the absolute cross product of each index triple, so winding does not matter, but
    /// overlapping triangles would be counted twice.
    /// </summary>
    private static float Area(UIMesh m)
    {
        float area = 0;
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            var a = m.Vertices[m.Indices[i]].Position; var b = m.Vertices[m.Indices[i + 1]].Position; var c = m.Vertices[m.Indices[i + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }

    [Fact]
    public void Sliced_KeepsBordersUnstretched_AndShrinksThemWhenTooSmall()
    {
        var img = Element<Image>(Canvas.transform, "Panel", Vector2.Zero, new Vector2(400, 300), pivot: Vector2.Zero);
        img.sprite = BorderedSprite();
        img.type = Image.Type.Sliced;
        var xs = img.GetMesh().Vertices.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        var ys = img.GetMesh().Vertices.Select(v => v.Position.Y).Distinct().OrderBy(y => y).ToArray();
        // The border vector reads left 10, bottom 20, right 30, top 40: the cuts are at 10 and 400
        // - 30 = 370 across, and at 20 and 300 - 40 = 260 up.
        Assert.Equal(new[] { 0f, 10f, 370f, 400f }, xs);
        Assert.Equal(new[] { 0f, 20f, 260f, 300f }, ys);
        Assert.Equal(400f * 300f, Area(img.GetMesh()), 1);
        var us = img.GetMesh().Vertices.Select(v => v.Uv.X).Distinct().OrderBy(u => u).ToArray();
        // Texture cuts follow the 100-pixel sprite and not the panel: 10 / 100 = 0.1 and 1 - 30 /
        // 100 = 0.7.
        Assert.Equal(new[] { 0f, 0.1f, 0.7f, 1f }, us);

        img.rectTransform.sizeDelta = new Vector2(20, 300); // borders 10 + 30 squeezed into 20
        xs = img.GetMesh().Vertices.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        // Both borders shrink by 20 / 40, to 5 and 15. The right one then begins at 20 - 15 = 5,
        // where the left one ends, so three distinct positions remain.
        Assert.Equal(new[] { 0f, 5f, 20f }, xs);
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.6f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 2, 0.8f)]
    [InlineData(Image.FillMethod.Radial180, 0, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, 0, 0.3f)]
    public void Filled_CoversFillAmountOfTheRect(Image.FillMethod method, int origin, float amount)
    {
        var img = Element<Image>(Canvas.transform, "Fill", Vector2.Zero, new Vector2(200, 200));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        // Radial fills of a square cover exactly the fraction only at multiples of 45 degrees; elsewhere roughly.
        float area = Area(img.GetMesh());
        bool exact = method is Image.FillMethod.Horizontal or Image.FillMethod.Vertical || amount is 0.25f or 0.5f;
        if (exact) Assert.Equal(200f * 200f * amount, area, 0);
        else Assert.InRange(area, 200f * 200f * amount * 0.7f, 200f * 200f * amount * 1.3f);
    }

    [Fact]
    public void Filled_Horizontal_FromRight_AndQuarterRadial_AreOnTheRightSide()
    {
        var img = Element<Image>(Canvas.transform, "Fill", Vector2.Zero, new Vector2(200, 100), pivot: Vector2.Zero);
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillOrigin = (int)Image.OriginHorizontal.Right;
        img.fillAmount = 0.25f;
        // The right quarter of 200 units starts at 150, and its texture range starts at 0.75: the
        // picture is cropped, not squeezed.
        Assert.All(img.GetMesh().Vertices, v => Assert.True(v.Position.X >= 150f));
        Assert.All(img.GetMesh().Vertices, v => Assert.InRange(v.Uv.X, 0.75f, 1f));

        img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = (int)Image.Origin360.Top;
        img.fillClockwise = true; // a quarter clockwise from twelve o'clock covers the upper-right quarter
        // With the pivot at zero, a 200 by 200 square has its centre at (100, 100), the corner of
        // the quarter being checked.
        img.rectTransform.sizeDelta = new Vector2(200, 200);
        Assert.All(img.GetMesh().Vertices, v => Assert.True(v.Position.X >= 100f - 1e-3f && v.Position.Y >= 100f - 1e-3f));
    }
}
