using System.Numerics;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;
using Slowfire.Engine;

namespace Slowfire.Desktop.Rendering;

/// <summary>What a world pass needs while a camera draws: the camera, its matrices, the GPU resources and helpers.</summary>
public sealed class CameraView
{
    internal CameraView(FrameRenderer renderer, Camera camera, Vector3 eye, int targetWidth, int targetHeight, float pixelScale)
    {
        Renderer = renderer;
        Camera = camera;
        Eye = eye;
        TargetWidth = targetWidth;
        TargetHeight = targetHeight;
        PixelScale = pixelScale;
    }

    internal FrameRenderer Renderer { get; }
    public Camera Camera { get; }
    /// <summary>The eye in raylib space.</summary>
    public Vector3 Eye { get; }
    public int TargetWidth { get; }
    public int TargetHeight { get; }
    /// <summary>Target pixels per game-view pixel (super-sampling).</summary>
    public float PixelScale { get; }
    public DrawRegistry Registry => Renderer.Registry;
    public Light? Sun => Light.Sun;

    /// <summary>True while shadow casters are drawn into the sun's shadow map (only depth counts; effects may skip it).</summary>
    public bool IsShadowPass { get; init; }

    /// <summary>Whether the camera draws objects on <paramref name="go"/>'s layer.</summary>
    public bool Sees(GameObject go) => (Camera.cullingMask & (1 << go.layer)) != 0;

    /// <summary>Whether anything within <paramref name="bounds"/> (world space) may show in this view; renderers wholly outside it are left out.</summary>
    public bool InView(Bounds bounds) => Renderer.InView(bounds);

    /// <summary>
    /// Where to draw <paramref name="t"/>: its world matrix, except under a moving dynamic body, which is drawn between
    /// its last two physics poses by how far time has run into the next step, so slow motion stays smooth.
    /// </summary>
    public static Matrix4x4 WorldMatrix(Engine.Transform t)
    {
        var world = t.localToWorldMatrix;
        var body = t.GetComponentInParent<Rigidbody>();
        if (body is null || body.isKinematic || body.IsSleeping()) return world;
        var bt = body.transform;
        if (Vector3.DistanceSquared(bt.position, body.currentPosition) > 1e-8f) return world; // moved since the step: draw where it is
        body.GetInterpolatedPose(out var pos, out var rot);
        var bodyNow = bt.localToWorldMatrix;
        if (!Matrix4x4.Invert(bodyNow, out var inv)) return world;
        var drawn = Matrix4x4.CreateScale(bt.lossyScale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
        return world * inv * drawn;
    }

    /// <summary>Draws an engine mesh with an engine material through the lit shader (into the shadow map during the shadow pass).</summary>
    public void DrawMesh(Engine.Mesh mesh, Engine.Material? material, Matrix4x4 localToWorld, Engine.Color tint, bool receiveShadows = true) =>
        Renderer.DrawMesh(mesh, material, localToWorld, tint, receiveShadows);

    /// <summary>The GPU texture of an engine texture (null when it cannot be made).</summary>
    public Texture2D? GpuTexture(Engine.Texture? texture) => Renderer.Gpu.Texture(texture)?.texture;

    /// <summary>The GPU target of an engine render texture (made on first use).</summary>
    public RenderTexture2D GpuTarget(Engine.RenderTexture texture) => Renderer.Gpu.Target(texture);

    /// <summary>
    /// Draws into another target through this camera (e.g. a mask of highlighted objects), then carries on with
    /// the frame. Only from inside <see cref="IWorldDrawPass.Draw"/>.
    /// </summary>
    public void DrawOffscreen(RenderTexture2D target, bool clear, Action draw) => Renderer.DrawOffscreen(target, clear, draw);
}
