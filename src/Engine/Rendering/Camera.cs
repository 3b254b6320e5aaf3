using System.Numerics;

namespace Slowfire.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view of the world. Looks along its transform's forward (+z) with y up. Screen points are pixels with the origin
/// at the bottom-left of the camera's target (the game view or <see cref="targetTexture"/>); their z is the distance
/// in front of the camera. Cameras draw in <see cref="depth"/> order; each draws the objects whose layer is in
/// <see cref="cullingMask"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> sActive = new();

    public float fieldOfView { get; set; } = 60f;
    public bool orthographic { get; set; }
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
            foreach (var c in sActive) if (c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    public static Camera[] allCameras => sActive.ToArray();
    public static int allCamerasCount => sActive.Count;

    /// <summary>Enabled cameras in drawing order (depth, then the order they were enabled).</summary>
    internal static IEnumerable<Camera> InDrawOrder() => sActive.Select((c, i) => (c, i)).OrderBy(p => p.c.depth).ThenBy(p => p.i).Select(p => p.c);

    public Rect pixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            return new Rect(rect.x * w, rect.y * h, rect.width * w, rect.height * h);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    public float aspect
    {
        get
        {
            var r = pixelRect;
            return r.height > 0 ? r.width / r.height : 1f;
        }
    }

    private (int w, int h) TargetSize => targetTexture is { } t ? (t.width, t.height) : (ScreenMetrics.Width, ScreenMetrics.Height);

    /// <summary>World to camera space (x right, y up, z forward), row vectors.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Half the view size at distance 1 (perspective) or in world units (orthographic), y then x.</summary>
    private Vector2 HalfExtent(float z)
    {
        float hy = orthographic ? orthographicSize : MathF.Tan(fieldOfView * MathF.PI / 360f) * z;
        return new Vector2(hy * aspect, hy);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, worldToCameraMatrix);
        var half = HalfExtent(c.Z);
        if (!orthographic && MathF.Abs(c.Z) < 1e-6f) return new Vector3(0.5f, 0.5f, c.Z);
        return new Vector3(0.5f + c.X / half.X * 0.5f, 0.5f + c.Y / half.Y * 0.5f, c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfExtent(viewport.Z);
        var c = new Vector3((viewport.X - 0.5f) * 2f * half.X, (viewport.Y - 0.5f) * 2f * half.Y, viewport.Z);
        return Vector3.Transform(c, Quaternion.Normalize(transform.rotation)) + transform.position;
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = pixelRect;
        return ViewportToWorldPoint(new Vector3((screen.X - r.x) / r.width, (screen.Y - r.y) / r.height, screen.Z));
    }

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

    /// <summary>Draws this camera once now (into its target texture); without a window it does nothing.</summary>
    public void Render() => GraphicsHost.Current?.RenderCamera(this);

    protected internal override void OnEnable() { if (!sActive.Contains(this)) sActive.Add(this); }

    protected internal override void OnDisable() => sActive.Remove(this);

    internal static void Reset() => sActive.Clear();
}
