/*
 * Checks the helpers that build images and labels under a parent, using the canvas from UiTest.
 * Both tests make a 200×100 parent, add a child through UIElements and read back its members and
 * its rect. A rect is relative to the element's own pivot, so it shows size and pivot but not
 * position.
 */
using System.Numerics;

namespace Slowfire.Engine.Tests.UI;

public sealed class UIElementsTests : UiTest
{
    [Theory]
    [InlineData(true, Image.Type.Sliced)]
    [InlineData(false, Image.Type.Simple)]
    public void AddImage_SlicesBorderedSprites_AndTakesTheParentsLayer(bool bordered, Image.Type expected)
    {
        var parent = Element<Image>(Canvas.transform, "Parent", Vector2.Zero, new Vector2(200, 100)).transform;
        parent.gameObject.layer = 5;
        // The border is the only thing that differs between the two cases, so it alone decides the
        // image type.
        var sprite = Sprite.Create(new Texture2D(100, 100), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f), 100f, bordered ? new Vector4(10, 10, 10, 10) : Vector4.Zero);
        var img = UIElements.AddImage(parent, "Panel", sprite, Color.red, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(3, 4), new Vector2(-20, -20));

        Assert.Equal(expected, img.type);
        Assert.Equal(5, img.gameObject.layer);
        Assert.Same(parent, img.transform.parent);
        Assert.Equal(new Vector2(3, 4), img.rectTransform.anchoredPosition);
        // Anchored to the parent's corners, the size is 200 - 20 by 100 - 20, and the centre pivot
        // puts the minimum at (-90, -40).
        Assert.Equal(new Rect(-90, -40, 180, 80), img.rectTransform.rect);
    }

    [Fact]
    public void AddLabel_LetsPointersThrough_AndStretchInsetsFromEveryEdge()
    {
        var parent = Element<Image>(Canvas.transform, "Parent", Vector2.Zero, new Vector2(200, 100)).transform;
        var label = UIElements.AddLabel(parent, "Caption", "Hi", 40, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 50));
        Assert.False(label.raycastTarget);
        Assert.Equal(("Hi", 40, TextAnchor.MiddleCenter), (label.text, label.fontSize, label.alignment));

        UIElements.Stretch(label.rectTransform, 10);
        // The label began with zero anchors and pivot and a size of 100×50. A minimum at minus
        // half the size shows that Stretch replaces the pivot as well as the anchors and size.
        Assert.Equal(new Rect(-90, -40, 180, 80), label.rectTransform.rect);
    }
}
