/*
 * Checks what a canvas hands over for drawing: the alpha each graphic ends up with and the order
 * in which graphics are listed. Each test builds a small tree with Element and reads the result
 * through Items.
 */
using System.Numerics;

namespace Slowfire.Engine.Tests.UI;

public sealed class CanvasGroupTests : UiTest
{
    [Fact]
    public void Alpha_MultipliesDownTheTree_UntilAGroupIgnoresParents()
    {
        var outer = Element<Image>(Canvas.transform, "Outer", Vector2.Zero, new Vector2(100, 100));
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = Element<Image>(outer.transform, "Inner", Vector2.Zero, new Vector2(50, 50));
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var leaf = Element<Image>(inner.transform, "Leaf", Vector2.Zero, new Vector2(10, 10));
        var apart = Element<Image>(inner.transform, "Apart", Vector2.Zero, new Vector2(10, 10));
        var own = apart.gameObject.AddComponent<CanvasGroup>();
        own.alpha = 0.8f;
        own.ignoreParentGroups = true;

        // Keyed by name, so the names must be unique. Leaf has no group and takes 0.5 * 0.5 = 0.25
        // from above; Apart keeps 0.8 instead of 0.8 * 0.25 = 0.2.
        var alpha = Items().ToDictionary(i => i.Graphic.name, i => i.Alpha);
        Assert.Equal(0.5f, alpha["Outer"]);
        Assert.Equal(0.25f, alpha["Inner"]);
        Assert.Equal(0.25f, alpha["Leaf"]);
        Assert.Equal(0.8f, alpha["Apart"]);
    }

    [Fact]
    public void DrawList_FollowsHierarchyOrder_AndSkipsInactiveAndDisabled()
    {
        var a = Element<Image>(Canvas.transform, "A", Vector2.Zero, new Vector2(10, 10));
        var a1 = Element<Image>(a.transform, "A1", Vector2.Zero, new Vector2(10, 10));
        var b = Element<Image>(Canvas.transform, "B", Vector2.Zero, new Vector2(10, 10));
        Element<Image>(b.transform, "B1", Vector2.Zero, new Vector2(10, 10));
        var c = Element<Image>(Canvas.transform, "C", Vector2.Zero, new Vector2(10, 10));
        Assert.Equal(new[] { "A", "A1", "B", "B1", "C" }, Items().Select(i => i.Graphic.name));
        // Deactivating B's object also removes its child B1, while disabling A1 removes just that
        // graphic. Moving C to the front of its siblings puts it first in the list.
        b.gameObject.SetActive(false);
        a1.enabled = false;
        c.transform.SetAsFirstSibling();
        Assert.Equal(new[] { "C", "A" }, Items().Select(i => i.Graphic.name));
    }
}
