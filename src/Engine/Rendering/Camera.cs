using System.Numerics;

namespace Slowfire.Engine;

/// <summary>What a camera clears its target to before drawing.</summary>
public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view of the world. The camera looks along its transform's forward (+z), y up; camera space is the same
/// left-handed frame (x right, y up, z forward). Screen points are pixels with the origin at the bottom-left of the
/// target (the screen or <see cref="targetTexture"/>), y up; their z is the distance in front of the camera along
/// its forward axis. Viewport points are 0..1 of the camera's <see cref="rect"/>. Cameras draw in
/// <see cref="depth"/> order, each the objects whose layer is in <see cref="cullingMask"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    private sealed class State
    {
        public readonly List<Camera> sActive = new();
    }

    private static State S => EngineRuntime.Slot<State>();

    private float? mAspect;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView { get; set; } = 60f;
    public bool orthographic { get; set; }

    /// <summary>Half the view height in world units (orthographic).</summary>
    public float orthographicSize { get; set; } = 5f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 0f);
    public float depth { get; set; }
    public int cullingMask { get; set; } = -1;
    public RenderTexture? targetTexture { get; set; }

    /// <summary>The part of the target drawn into, in 0..1 of its size.</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in S.sActive)
                if (c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>Every enabled camera on an active object, in the order they were enabled.</summary>
    public static Camera[] allCameras => S.sActive.ToArray();

    public static int allCamerasCount => S.sActive.Count;

    /// <summary>
    /// Fills <paramref name="into"/> with the enabled cameras in drawing order: depth, then the order they were
    /// enabled. The host keeps one list and refills it each frame, so drawing the cameras allocates nothing.
    /// </summary>
    public static void GetInDrawOrder(List<Camera> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var cam in S.sActive)
        {
            // Insertion after every camera of equal or lower depth keeps enabling order among equals.
            int at = into.Count;
            while (at > 0 && into[at - 1].depth > cam.depth) at--;
            into.Insert(at, cam);
        }
    }

    protected internal override void OnEnable()
    {
        if (!S.sActive.Contains(this)) S.sActive.Add(this);
    }

    protected internal override void OnDisable() => S.sActive.Remove(this);

    // --- target and viewport ---

    private (int w, int h) TargetSize => targetTexture is { } t ? (t.width, t.height) : (Screen.width, Screen.height);

    /// <summary>The area drawn into, in pixels of the target.</summary>
    public Rect pixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            var r = rect;
            return new Rect(r.x * w, r.y * h, r.width * w, r.height * h);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);

    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>Width over height of the viewport, unless set; <see cref="ResetAspect"/> goes back to the viewport's.</summary>
    public float aspect
    {
        get
        {
            if (mAspect is { } fixedAspect) return fixedAspect;
            var r = pixelRect;
            return r.height > 0 ? r.width / r.height : 1f;
        }
        set => mAspect = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "aspect must be positive");
    }

    public void ResetAspect() => mAspect = null;

    // --- matrices (System.Numerics row vectors: v' = v × M) ---

    private Quaternion Rotation => Quaternion.Normalize(transform.rotation);

    /// <summary>Camera space to world: the transform's rotation and position (its scale does not stretch the view).</summary>
    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(transform.position);

    public Matrix4x4 worldToCameraMatrix => Matrix4x4.Invert(cameraToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>
    /// Camera space to clip space. After the divide by w, x and y run -1..1 across the viewport and z runs from
    /// -1 at the near plane to 1 at the far plane; w is the camera-space z (perspective) or 1 (orthographic).
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane, depthRange = f - n;
            var half = HalfExtent(1f);
            if (orthographic)
            {
                return new Matrix4x4(
                    1f / half.X, 0, 0, 0,
                    0, 1f / half.Y, 0, 0,
                    0, 0, 2f / depthRange, 0,
                    0, 0, -(f + n) / depthRange, 1);
            }
            return new Matrix4x4(
                1f / half.X, 0, 0, 0,
                0, 1f / half.Y, 0, 0,
                0, 0, (f + n) / depthRange, 1,
                0, 0, -2f * f * n / depthRange, 0);
        }
    }

    /// <summary>Half the view's width and height at camera-space depth <paramref name="z"/> (any depth for orthographic).</summary>
    private Vector2 HalfExtent(float z)
    {
        float hy = orthographic ? orthographicSize : MathF.Tan(fieldOfView * Mathx.Deg2Rad * 0.5f) * z;
        return new Vector2(hy * aspect, hy);
    }

    // --- conversions ---

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, worldToCameraMatrix);
        if (!orthographic && MathF.Abs(c.Z) < 1e-6f) return new Vector3(0.5f, 0.5f, c.Z);
        var half = HalfExtent(c.Z);
        return new Vector3(0.5f + c.X / half.X * 0.5f, 0.5f + c.Y / half.Y * 0.5f, c.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfExtent(viewport.Z);
        var c = new Vector3((viewport.X - 0.5f) * 2f * half.X, (viewport.Y - 0.5f) * 2f * half.Y, viewport.Z);
        return Vector3.Transform(c, Rotation) + transform.position;
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3((screen.X - r.x) / r.width, (screen.Y - r.y) / r.height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a viewport point: from the eye outwards (perspective) or straight ahead (orthographic).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        var direction = orthographic ? Vector3.Transform(Vector3.UnitZ, Rotation) : origin - transform.position;
        return new Ray(origin, direction);
    }

    /// <summary>The ray through a pixel (z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>Renders this camera once now (into its target texture, if any); headless it does nothing.</summary>
    public void Render() => GraphicsHost.Current?.RenderCamera(this);
}
