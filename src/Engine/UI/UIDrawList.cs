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
        var list = new List<Canvas>();
        Canvases(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> with the active root canvases, bottom first; a per-frame caller keeps one list so this allocates nothing.</summary>
    public static void Canvases(List<Canvas> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var active = Canvas.Active;
        for (int i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            // Insertion after every canvas that sorts equal or lower keeps activation order among equals.
            int at = into.Count;
            while (at > 0 && into[at - 1].SortKey.CompareTo(c.SortKey) > 0) at--;
            into.Insert(at, c);
        }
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
        foreach (var c in go.mComponents)
        {
            if (c is not CanvasGroup g || !g.isActiveAndEnabled) continue;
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
