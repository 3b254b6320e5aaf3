using System.Numerics;

namespace Slowfire.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree. Overlay canvases cover the screen in pixels (over everything); camera canvases sit
/// <see cref="planeDistance"/> in front of <see cref="worldCamera"/> and fill its view; world-space canvases keep
/// their own transform and are drawn by the cameras that see their layer (hit-tested through <see cref="worldCamera"/>).
/// Elements draw in hierarchy order; inactive or disabled ones are skipped.
/// </summary>
public sealed class Canvas : Behaviour
{
    private sealed class State
    {
        public readonly List<Canvas> sActive = new();
    }

    private static State S => EngineRuntime.Slot<State>();

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public Camera? worldCamera { get; set; }
    public float planeDistance { get; set; } = 100f;
    public int sortingOrder { get; set; }
    public float referencePixelsPerUnit { get; set; } = 100f;
    /// <summary>Canvas units per screen pixel for screen-space canvases (set by a <see cref="CanvasScaler"/>).</summary>
    public float scaleFactor { get; set; } = 1f;

    public RectTransform rectTransform => transform as RectTransform ?? Transform.ReplaceWithRect(gameObject);

    public bool isRootCanvas => transform.parent?.GetComponentInParent<Canvas>() is null;

    internal static IReadOnlyList<Canvas> Active => S.sActive;

    protected internal override void Awake()
    {
        if (transform is not RectTransform) Transform.ReplaceWithRect(gameObject);
    }

    protected internal override void OnEnable() { if (!S.sActive.Contains(this)) S.sActive.Add(this); }

    protected internal override void OnDisable() => S.sActive.Remove(this);

    /// <summary>The camera that draws and hit-tests this canvas (null for overlay; a camera canvas without a camera acts as overlay).</summary>
    public Camera? EventCamera => renderMode switch
    {
        RenderMode.ScreenSpaceOverlay => null,
        RenderMode.ScreenSpaceCamera => worldCamera,
        _ => worldCamera ?? Camera.main,
    };

    /// <summary>Sizes and places a screen-space canvas for the current screen; world-space canvases are left alone.</summary>
    public void UpdateLayout()
    {
        var scaler = GetComponent<CanvasScaler>();
        var rt = rectTransform;
        var cam = renderMode == RenderMode.ScreenSpaceCamera ? worldCamera : null;
        if (renderMode == RenderMode.WorldSpace) return;
        var px = cam is not null ? cam.pixelRect : new Rect(0, 0, Screen.width, Screen.height);
        if (scaler is not null && scaler.isActiveAndEnabled) scaleFactor = scaler.ComputeScaleFactor(px.size);
        var size = px.size / scaleFactor;
        // Only changed values are written: each write lays out the whole tree below the canvas again.
        if (rt.anchorMin != Vector2.Zero) rt.anchorMin = Vector2.Zero;
        if (rt.anchorMax != Vector2.Zero) rt.anchorMax = Vector2.Zero;
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        Vector3 position, scale;
        Quaternion rotation;
        if (cam is null)
        {
            rotation = Quaternion.Identity;
            scale = new Vector3(scaleFactor, scaleFactor, scaleFactor);
            position = new Vector3(px.center, 0);
        }
        else
        {
            float visibleHeight = cam.orthographic ? 2f * cam.orthographicSize : 2f * MathF.Tan(cam.fieldOfView * MathF.PI / 360f) * planeDistance;
            float s = visibleHeight / size.Y;
            rotation = cam.transform.rotation;
            scale = new Vector3(s, s, s);
            position = cam.transform.position + cam.transform.forward * planeDistance;
        }
        if (rt.rotation != rotation) rt.rotation = rotation;
        if (rt.localScale != scale) rt.localScale = scale;
        if (rt.position != position) rt.position = position;
    }

    /// <summary>
    /// Maps canvas-local points (x, y) to screen pixels (bottom-left origin) as <paramref name="camera"/> (default: the
    /// event camera) sees them; false when no camera shows it.
    /// </summary>
    public bool TryGetCanvasToScreen(out Matrix3x2 m, Camera? camera = null)
    {
        var t = transform;
        var cam = renderMode == RenderMode.ScreenSpaceOverlay ? null : camera ?? EventCamera;
        if (cam is null)
        {
            var w = t.localToWorldMatrix;
            m = new Matrix3x2(w.M11, w.M12, w.M21, w.M22, w.M41, w.M42);
            return renderMode != RenderMode.WorldSpace;
        }
        const float k = 100f;
        var o = cam.WorldToScreenPoint(t.TransformPoint(Vector3.Zero));
        var x = cam.WorldToScreenPoint(t.TransformPoint(new Vector3(k, 0, 0)));
        var y = cam.WorldToScreenPoint(t.TransformPoint(new Vector3(0, k, 0)));
        m = new Matrix3x2((x.X - o.X) / k, (x.Y - o.Y) / k, (y.X - o.X) / k, (y.Y - o.Y) / k, o.X, o.Y);
        return o.Z > 0 || cam.orthographic;
    }

    /// <summary>Drawing and hit-test order between canvases: overlay above camera canvases; then camera depth, then sorting order.</summary>
    internal (int, float, int) SortKey => renderMode == RenderMode.ScreenSpaceOverlay ? (1, 0f, sortingOrder) : (0, EventCamera?.depth ?? 0f, sortingOrder);
}
