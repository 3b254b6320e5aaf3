using System.Numerics;

namespace Slowfire.Engine;

/// <summary>One graphic ready to draw or hit-test: where its local units land on screen and its group state.</summary>
public readonly record struct UIDrawItem(Graphic Graphic, Matrix3x2 LocalToScreen, float Alpha, bool BlocksRaycasts, bool Interactable)
{
    /// <summary>The screen point in the graphic's local units, or null when the mapping is degenerate.</summary>
    public Vector2? ScreenToLocal(Vector2 screen) => Matrix3x2.Invert(LocalToScreen, out var inv) ? Vector2.Transform(screen, inv) : null;
}

/// <summary>Walks the canvases in drawing order and lists their visible graphics, multiplying canvas-group alphas down the tree.</summary>
public static class UIDrawList
{
    /// <summary>Active root canvases, bottom first.</summary>
    public static List<Canvas> Canvases()
    {
        var list = Canvas.Active.Where(c => c.isActiveAndEnabled && c.isRootCanvas).Select((c, i) => (c, i)).ToList();
        list.Sort((a, b) => a.c.SortKey.CompareTo(b.c.SortKey) is var k && k != 0 ? k : a.i.CompareTo(b.i));
        return list.Select(p => p.c).ToList();
    }

    /// <summary>The graphics of <paramref name="canvas"/> in hierarchy order (later ones on top), as <paramref name="camera"/> (default: its event camera) sees them.</summary>
    public static void Collect(Canvas canvas, List<UIDrawItem> into, Camera? camera = null)
    {
        canvas.UpdateLayout();
        if (!canvas.TryGetCanvasToScreen(out var toScreen, camera)) return;
        var canvasInv = canvas.transform.worldToLocalMatrix;
        Walk(canvas.transform, canvasInv, toScreen, 1f, true, true, into);
    }

    private static void Walk(Transform t, Matrix4x4 canvasInv, Matrix3x2 toScreen, float alpha, bool blocks, bool interactable, List<UIDrawItem> into)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        foreach (var g in go.GetComponents<CanvasGroup>())
        {
            if (!g.isActiveAndEnabled) continue;
            if (g.ignoreParentGroups) { alpha = g.alpha; blocks = g.blocksRaycasts; interactable = g.interactable; }
            else { alpha *= g.alpha; blocks &= g.blocksRaycasts; interactable &= g.interactable; }
        }
        var graphic = go.GetComponent<Graphic>();
        if (graphic is not null && graphic.isActiveAndEnabled)
        {
            var m = t.localToWorldMatrix * canvasInv;
            var local = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
            into.Add(new UIDrawItem(graphic, local * toScreen, alpha, blocks, interactable));
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), canvasInv, toScreen, alpha, blocks, interactable, into);
    }
}
