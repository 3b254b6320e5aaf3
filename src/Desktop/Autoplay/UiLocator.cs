using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Desktop.Autoplay;

/// <summary>Where on screen a person would put a finger to press a UI element: its visible middle, with nothing drawn over it.</summary>
internal sealed class UiLocator
{
    private readonly List<UIDrawItem> mItems = new();
    private readonly List<RaycastResult> mHits = new();
    private PointerEventData? mProbe;

    /// <summary>
    /// The screen point at the middle of the first fully shown, hit-testable graphic of <paramref name="target"/> or
    /// its children where a press lands on the target; null while it is hidden, fading or covered.
    /// </summary>
    public Vector2? PressPoint(GameObject? target)
    {
        if (target is null || !EngineObject.IsAlive(target) || !target.activeInHierarchy) return null;
        foreach (var canvas in UIDrawList.Canvases())
        {
            mItems.Clear();
            UIDrawList.Collect(canvas, mItems);
            foreach (var item in mItems)
            {
                if (!item.Graphic.raycastTarget || !item.BlocksRaycasts || !item.Interactable || item.Alpha < 0.95f) continue;
                if (!IsWithin(item.Graphic.transform, target.transform)) continue;
                var p = Vector2.Transform(item.Graphic.rectTransform.rect.center, item.LocalToScreen);
                if (OnScreen(p) && TopmostIs(p, target)) return p;
            }
        }
        return null;
    }

    /// <summary>Whether a press at <paramref name="screen"/> lands on <paramref name="target"/> (or one of its children).</summary>
    public bool TopmostIs(Vector2 screen, GameObject target)
    {
        if (mProbe?.eventSystem != EventSystem.current) mProbe = new PointerEventData(EventSystem.current);
        mProbe.position = screen;
        EventSystem.current.RaycastAll(mProbe, mHits);
        return mHits.Count > 0 && mHits[0].gameObject is { } hit && IsWithin(hit.transform, target.transform);
    }

    private static bool OnScreen(Vector2 p) => p.X >= 1 && p.Y >= 1 && p.X <= Screen.width - 1 && p.Y <= Screen.height - 1;

    private static bool IsWithin(Transform t, Transform root)
    {
        for (var x = t; x is not null; x = x.parent)
            if (x == root) return true;
        return false;
    }
}
