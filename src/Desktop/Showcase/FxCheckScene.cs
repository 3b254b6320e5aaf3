using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Desktop.Showcase;

/// <summary>
/// A plain scene for checking the effects drawing by its pixels: on black, an outlined grey cube (left), one green
/// additive particle (right), one blue particle on an overlay canvas (bottom left) and a video player without a
/// video showing its still (bottom right); on the third frame a snapshot of the camera is shown small in the top right.
/// The camera sits at <see cref="CameraPosition"/> looking along +z.
/// </summary>
public static class FxCheckScene
{
    public static readonly Vector3 CameraPosition = new(0, 0, -10);
    public static readonly Vector3 CubePosition = new(-2f, 1.5f, 0f);
    public const float CubeSize = 1.5f;
    public static readonly Vector3 ParticlePosition = new(2f, 1.5f, 0f);
    public const float ParticleSize = 1.2f;
    /// <summary>Canvas units are screen pixels here (bottom-left origin).</summary>
    public static readonly Vector2 CanvasParticleAt = new(135, 240);
    public static readonly Vector2 VideoAt = new(405, 240);
    public static readonly Vector2 VideoSize = new(160, 90);
    public static readonly Vector2 SnapshotAt = new(474, 836);
    public static readonly Vector2 SnapshotSize = new(108, 192);

    public static void Build()
    {
        var camGo = new GameObject("MainCamera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Engine.Color(0, 0, 0, 1);
        cam.fieldOfView = 60f;
        camGo.transform.position = CameraPosition;
        var outline = camGo.AddComponent<HighlightingRenderer>();
        outline.outlineWidth = 4f;
        outline.glowScale = 1f;

        var cube = new GameObject("Cube");
        cube.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        cube.AddComponent<MeshRenderer>().sharedMaterial = new Material { color = new Engine.Color(0.5f, 0.5f, 0.5f), unlit = true };
        cube.transform.position = CubePosition;
        cube.transform.localScale = new Vector3(CubeSize, CubeSize, CubeSize);
        cube.AddComponent<Highlighter>().ConstantOnImmediate(Engine.Color.red);

        var world = Still("Spark", null, new Engine.Color(0, 1, 0, 1), ParticleSize);
        world.transform.position = ParticlePosition;
        world.GetComponent<ParticleSystemRenderer>()!.blendMode = ParticleBlendMode.Additive;

        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var coin = Still("Coin", canvas.transform, new Engine.Color(0, 0, 1, 1), 60f);
        Place((RectTransform)coin.transform, CanvasParticleAt, new Vector2(10, 10));

        var screen = new GameObject("Video", typeof(RectTransform));
        screen.transform.SetParent(canvas.transform, false);
        Place((RectTransform)screen.transform, VideoAt, VideoSize);
        var target = new RenderTexture((int)VideoSize.X, (int)VideoSize.Y, 0);
        screen.AddComponent<RawImage>().texture = target;
        var player = screen.AddComponent<VideoPlayer>();
        player.targetTexture = target;
        player.url = "no-such-video.mp4";

        var shot = new GameObject("Snapshot", typeof(RectTransform));
        shot.transform.SetParent(canvas.transform, false);
        Place((RectTransform)shot.transform, SnapshotAt, SnapshotSize);
        shot.AddComponent<RawImage>().color = new Engine.Color(0, 0, 0, 0);
        shot.AddComponent<SnapshotOnThirdFrame>();
    }

    /// <summary>Shows a snapshot of the main camera in its raw image, taken once on the third frame.</summary>
    private sealed class SnapshotOnThirdFrame : Behaviour
    {
        protected override void Update()
        {
            if (Engine.Time.frameCount != 3 || Camera.main is not { } cam || GetComponent<RawImage>() is not { } image) return;
            image.texture = Util.KdUtils.Snapshoot(cam, (int)SnapshotSize.X, (int)SnapshotSize.Y);
            image.color = Engine.Color.white;
        }
    }

    /// <summary>A system holding one particle that never moves or dies.</summary>
    private static GameObject Still(string name, Transform? parent, Engine.Color colour, float size)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, typeof(RectTransform));
        if (parent is not null) go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.startLifetime = 1e6f;
        ps.main.startSpeed = 0f;
        ps.main.startSize = size;
        ps.main.startColor = colour;
        ps.shape.enabled = false;
        ps.Emit(1);
        return go;
    }

    private static void Place(RectTransform rt, Vector2 at, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = at;
        rt.sizeDelta = size;
    }
}
