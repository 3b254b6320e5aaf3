using System.Numerics;

namespace Slowfire.Engine;

/// <summary>
/// A sprite (or plain colour) in a rect: stretched (Simple, Tiled draws as Simple), nine-sliced by the sprite's border
/// (Sliced), or partly drawn by <see cref="fillAmount"/> (Filled: horizontal, vertical or radial; a horizontal or
/// vertical fill of a bordered sprite is sliced so its ends keep their shape).
/// </summary>
public class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    private float mFillAmount = 1f;

    public Sprite? sprite { get; set; }
    public Sprite? overrideSprite { get; set; }
    /// <summary>How the sprite fills the rect. In templates write it "Type": the key "type" names the component.</summary>
    public Type type { get; set; } = Type.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>Where the fill starts: for horizontal/vertical an <see cref="OriginHorizontal"/>/<see cref="OriginVertical"/>, for radial fills an <see cref="Origin360"/>-style side (Radial90: corner 0 bottom-left clockwise).</summary>
    public int fillOrigin { get; set; }
    public float fillAmount { get => mFillAmount; set => mFillAmount = Mathx.Clamp01(value); }
    public bool fillClockwise { get; set; } = true;
    public bool fillCenter { get; set; } = true;
    public bool preserveAspect { get; set; }
    /// <summary>Scales sliced borders: border pixels × (100 / sprite pixels per unit) / this.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    public Sprite? activeSprite => overrideSprite ?? sprite;

    public override Texture? mainTexture => activeSprite?.texture;

    public bool hasBorder => activeSprite is { } s && s.border != Vector4.Zero;

    /// <summary>Sizes the rect to the sprite's pixel size (at 100 pixels per unit).</summary>
    public void SetNativeSize()
    {
        if (activeSprite is not { } s) return;
        float k = 100f / s.pixelsPerUnit;
        rectTransform.sizeDelta = new Vector2(s.rect.width * k, s.rect.height * k);
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var r = rectTransform.rect;
        var sp = activeSprite;
        var uv = sp?.uvRect ?? new Rect(0, 0, 1, 1);
        if (preserveAspect && sp is not null && type is Type.Simple or Type.Filled) r = FitAspect(r, sp.rect.width / sp.rect.height);
        switch (type)
        {
            case Type.Sliced when hasBorder:
                Sliced(mesh, r, sp!, uv);
                break;
            case Type.Filled:
                Filled(mesh, r, uv);
                break;
            default:
                mesh.AddQuad(r.min, r.max, uv.min, uv.max, color);
                break;
        }
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.center.X - w / 2, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.center.Y - h / 2, r.width, h);
    }

    private void Sliced(UIMesh mesh, Rect r, Sprite sp, Rect uv)
    {
        var b = sp.border; // left, bottom, right, top in pixels
        float k = 100f / sp.pixelsPerUnit / Math.Max(1e-4f, pixelsPerUnitMultiplier);
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        // Borders wider than the rect shrink in proportion, as a rounded panel that is too small still closes.
        float sx = l + ri > r.width && l + ri > 0 ? r.width / (l + ri) : 1f;
        float sy = bo + t > r.height && bo + t > 0 ? r.height / (bo + t) : 1f;
        l *= sx; ri *= sx; bo *= sy; t *= sy;
        // on the stack: a sliced image is rebuilt every frame it is drawn
        ReadOnlySpan<float> xs = [r.xMin, r.xMin + l, r.xMax - ri, r.xMax];
        ReadOnlySpan<float> ys = [r.yMin, r.yMin + bo, r.yMax - t, r.yMax];
        float tw = sp.texture.width, th = sp.texture.height;
        ReadOnlySpan<float> us = [uv.xMin, uv.xMin + b.X / tw, uv.xMax - b.Z / tw, uv.xMax];
        ReadOnlySpan<float> vs = [uv.yMin, uv.yMin + b.Y / th, uv.yMax - b.W / th, uv.yMax];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                mesh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color);
            }
    }

    private void Filled(UIMesh mesh, Rect r, Rect uv)
    {
        float f = fillAmount;
        if (f <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
            {
                bool horizontal = fillMethod == FillMethod.Horizontal;
                bool fromEnd = fillOrigin == 1;
                float a0 = fromEnd ? 1 - f : 0, a1 = fromEnd ? 1 : f;
                var min = horizontal ? new Vector2(Mathx.Lerp(r.xMin, r.xMax, a0), r.yMin) : new Vector2(r.xMin, Mathx.Lerp(r.yMin, r.yMax, a0));
                var max = horizontal ? new Vector2(Mathx.Lerp(r.xMin, r.xMax, a1), r.yMax) : new Vector2(r.xMax, Mathx.Lerp(r.yMin, r.yMax, a1));
                // A bordered sprite keeps its ends: the filled part is drawn sliced, so a rounded bar stays rounded.
                if (hasBorder) Sliced(mesh, Rect.MinMaxRect(min.X, min.Y, max.X, max.Y), activeSprite!, uv);
                else mesh.AddQuad(min, max, Uv(r, uv, min), Uv(r, uv, max), color);
                break;
            }
            default:
                Radial(mesh, r, uv, f);
                break;
        }
    }

    private void Radial(UIMesh mesh, Rect r, Rect uv, float f)
    {
        Vector2 centre;
        float start, sweep; // degrees, counter-clockwise from +x
        switch (fillMethod)
        {
            case FillMethod.Radial90:
            {
                int corner = ((fillOrigin % 4) + 4) % 4; // bottom-left, top-left, top-right, bottom-right
                centre = corner switch { 0 => r.min, 1 => new Vector2(r.xMin, r.yMax), 2 => r.max, _ => new Vector2(r.xMax, r.yMin) };
                float baseAngle = corner switch { 0 => 0, 1 => 270, 2 => 180, _ => 90 };
                start = fillClockwise ? baseAngle + 90 : baseAngle;
                sweep = 90;
                break;
            }
            case FillMethod.Radial180:
            {
                int side = ((fillOrigin % 4) + 4) % 4; // bottom, left, top, right
                centre = side switch { 0 => new Vector2(r.center.X, r.yMin), 1 => new Vector2(r.xMin, r.center.Y), 2 => new Vector2(r.center.X, r.yMax), _ => new Vector2(r.xMax, r.center.Y) };
                float baseAngle = side switch { 0 => 0, 1 => 270, 2 => 180, _ => 90 };
                start = fillClockwise ? baseAngle + 180 : baseAngle;
                sweep = 180;
                break;
            }
            default:
            {
                centre = r.center;
                start = (((fillOrigin % 4) + 4) % 4) switch { 0 => 270, 1 => 0, 2 => 90, _ => 180 };
                sweep = 360;
                break;
            }
        }
        float total = sweep * f * (fillClockwise ? -1 : 1);
        // The fan's rim: the start and end rays plus every rect corner swept over, so the outline is exact.
        var angles = new List<float> { start };
        foreach (var corner in new[] { r.min, new Vector2(r.xMin, r.yMax), r.max, new Vector2(r.xMax, r.yMin) })
        {
            var d = corner - centre;
            if (d.LengthSquared() < 1e-8f) continue;
            float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            for (int k = -2; k <= 2; k++)
            {
                float a2 = a + 360f * k, along = (a2 - start) / total;
                if (along > 1e-5f && along < 1f - 1e-5f) angles.Add(a2);
            }
        }
        angles.Sort((x, y) => ((x - start) / total).CompareTo((y - start) / total));
        angles.Add(start + total);
        int c = mesh.Add(centre, Uv(r, uv, centre), color);
        int prev = -1;
        foreach (float deg in angles)
        {
            float ang = deg * MathF.PI / 180f;
            var p = EdgePoint(r, centre, new Vector2(MathF.Cos(ang), MathF.Sin(ang)));
            int idx = mesh.Add(p, Uv(r, uv, p), color);
            if (prev >= 0) mesh.AddTriangle(c, prev, idx);
            prev = idx;
        }
    }

    /// <summary>Where a ray from <paramref name="origin"/> (inside or on the rect) leaves the rect.</summary>
    private static Vector2 EdgePoint(Rect r, Vector2 origin, Vector2 dir)
    {
        float t = float.MaxValue;
        if (dir.X > 1e-6f) t = MathF.Min(t, (r.xMax - origin.X) / dir.X);
        if (dir.X < -1e-6f) t = MathF.Min(t, (r.xMin - origin.X) / dir.X);
        if (dir.Y > 1e-6f) t = MathF.Min(t, (r.yMax - origin.Y) / dir.Y);
        if (dir.Y < -1e-6f) t = MathF.Min(t, (r.yMin - origin.Y) / dir.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        var p = origin + dir * t;
        return new Vector2(Math.Clamp(p.X, r.xMin, r.xMax), Math.Clamp(p.Y, r.yMin, r.yMax));
    }

    private static Vector2 Uv(Rect r, Rect uv, Vector2 p) =>
        new(uv.x + (r.width > 0 ? (p.X - r.x) / r.width : 0) * uv.width, uv.y + (r.height > 0 ? (p.Y - r.y) / r.height : 0) * uv.height);
}
