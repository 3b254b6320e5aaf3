using System.Numerics;

namespace Slowfire.Engine;

/// <summary>
/// A transform laid out inside its parent's rectangle. The anchors pick a reference area of the parent rect
/// (a point when min == max, a stretch otherwise); <see cref="anchoredPosition"/> places the pivot relative to it
/// and <see cref="sizeDelta"/> is the size beyond the anchored area. Units are canvas units, y up.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 mAnchorMin = new(0.5f, 0.5f);
    private Vector2 mAnchorMax = new(0.5f, 0.5f);
    private Vector2 mPivot = new(0.5f, 0.5f);
    private Vector2 mAnchoredPosition;
    private Vector2 mSizeDelta = new(100, 100);
    private bool mApplying;

    /// <summary>Raised when this rect's size or position inside its parent changes.</summary>
    public event Action<RectTransform>? RectChanged;

    public Vector2 anchorMin { get => mAnchorMin; set { mAnchorMin = value; Relayout(); } }
    public Vector2 anchorMax { get => mAnchorMax; set { mAnchorMax = value; Relayout(); } }
    public Vector2 pivot { get => mPivot; set { mPivot = value; Relayout(); } }
    public Vector2 anchoredPosition { get => mAnchoredPosition; set { mAnchoredPosition = value; Relayout(); } }
    public Vector2 sizeDelta { get => mSizeDelta; set { mSizeDelta = value; Relayout(); } }

    public Vector3 anchoredPosition3D
    {
        get => new(mAnchoredPosition, localPosition.Z);
        set { mAnchoredPosition = new Vector2(value.X, value.Y); SetLocalPositionRaw(new Vector3(localPosition.X, localPosition.Y, value.Z)); Relayout(); }
    }

    /// <summary>Lower-left corner of the rect relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => mAnchoredPosition - mSizeDelta * mPivot;
        set
        {
            var delta = value - offsetMin;
            mSizeDelta -= delta;
            mAnchoredPosition += delta * (Vector2.One - mPivot);
            Relayout();
        }
    }

    /// <summary>Upper-right corner of the rect relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => mAnchoredPosition + mSizeDelta * (Vector2.One - mPivot);
        set
        {
            var delta = value - offsetMax;
            mSizeDelta += delta;
            mAnchoredPosition += delta * mPivot;
            Relayout();
        }
    }

    /// <summary>The rectangle in local space: its origin is the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-mPivot.X * size.X, -mPivot.Y * size.Y, size.X, size.Y);
        }
    }

    private Vector2 Size
    {
        get
        {
            var pr = ParentRect;
            return new Vector2(pr.width * (mAnchorMax.X - mAnchorMin.X), pr.height * (mAnchorMax.Y - mAnchorMin.Y)) + mSizeDelta;
        }
    }

    private Rect ParentRect => parent is RectTransform p ? p.rect : Rect.zero;

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var pr = ParentRect;
        if (axis == Axis.Horizontal) mSizeDelta.X = size - pr.width * (mAnchorMax.X - mAnchorMin.X);
        else mSizeDelta.Y = size - pr.height * (mAnchorMax.Y - mAnchorMin.Y);
        Relayout();
    }

    /// <summary>World-space corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    private Vector2 AnchorReference()
    {
        var pr = ParentRect;
        var a = new Vector2(Mathx.LerpUnclamped(mAnchorMin.X, mAnchorMax.X, mPivot.X), Mathx.LerpUnclamped(mAnchorMin.Y, mAnchorMax.Y, mPivot.Y));
        return new Vector2(pr.xMin + pr.width * a.X, pr.yMin + pr.height * a.Y);
    }

    /// <summary>Recomputes the local position from the layout, then lays out the rect children.</summary>
    internal void Relayout()
    {
        mApplying = true;
        var p = AnchorReference() + mAnchoredPosition;
        SetLocalPositionRaw(new Vector3(p.X, p.Y, localPosition.Z));
        mApplying = false;
        RectChanged?.Invoke(this);
        foreach (var c in mChildren)
            if (c is RectTransform rc) rc.Relayout();
    }

    internal override void LocalPositionAssigned()
    {
        if (mApplying) return;
        var lp = localPosition;
        mAnchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
        foreach (var c in mChildren)
            if (c is RectTransform rc) rc.Relayout();
    }

    internal override void ParentChanged(bool worldPositionStays)
    {
        if (worldPositionStays) LocalPositionAssigned();
        else Relayout();
    }

    public enum Axis { Horizontal, Vertical }
}
