/*
 * Builds the scene in one pass: lighting and fog, the main camera, the sun, the shapes and banner,
 * the small overhead camera, the music, and last the canvas and effects. The order matters where
 * later steps use earlier results: the overhead camera copies the main camera's mask, the canvas
 * needs the overhead camera's texture and the sphere, and the effects need the main camera. Shape
 * makes the plain objects, while WavingFlag supplies the banner's mesh and ShowcaseAnimator later
 * bobs the sphere.
 */
using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Desktop.Showcase;

/// <summary>
/// A scene that shows what the renderer and UI can do: lit primitives with soft shadows on a floor, a top-down view
/// rendered into a texture, and a canvas with framed panels, English and Chinese text, a filling bar, a radial
/// timer and a button that can be dragged and clicked.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>Where the showcase cube stands (tests look for its faces).</summary>
    public static readonly Vector3 CubePosition = new(-1.7f, 0.6f, 0.2f);
    /// <summary>
    /// Twice CubePosition's height of 0.6, so the cube rests on the floor at y 0; change the two
    /// together.
    /// </summary>
    public const float CubeSize = 1.2f;
    public const float CubeYaw = 30f;

    public static void Build()
    {
        RenderSettings.ambientLight = new Engine.Color(0.36f, 0.39f, 0.47f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Engine.Color(0.80f, 0.87f, 0.93f);
        // The camera is about 11.4 units from the point it looks at, so the middle of the scene
        // stays clear and only what lies beyond 12 begins to fade.
        RenderSettings.fogStartDistance = 12f;
        RenderSettings.fogEndDistance = 24f;

        var camGo = new GameObject("MainCamera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        // All layers but UI, whose objects belong to the canvas camera.
        cam.cullingMask = ~(1 << LayerMask.NameToLayer("UI"));
        camGo.transform.position = new Vector3(0, 7.2f, -8.6f);
        camGo.transform.LookAt(new Vector3(0, 0.4f, 0.6f));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.color = new Engine.Color(1f, 0.96f, 0.88f);
        sun.intensity = 0.9f;
        sun.transform.rotation = Quat.Euler(52f, -35f, 0f);

        Shape("Ground", PrimitiveType.Plane, new Vector3(0, 0, 0.5f), Vector3.Zero, new Vector3(1.1f, 1, 1.3f), new Engine.Color(0.47f, 0.60f, 0.44f), 0.1f, castShadow: false);
        Shape("Cube", PrimitiveType.Cube, CubePosition, new Vector3(0, CubeYaw, 0), new Vector3(CubeSize, CubeSize, CubeSize), new Engine.Color(0.93f, 0.42f, 0.30f), 0.35f);
        // Kept because the animator moves it 0.25 up and down around y 1.2, so its centre never
        // sinks below 0.95.
        var sphere = Shape("Sphere", PrimitiveType.Sphere, new Vector3(0.1f, 1.2f, 1.4f), Vector3.Zero, new Vector3(1.3f, 1.3f, 1.3f), new Engine.Color(0.30f, 0.55f, 0.93f), 0.7f);
        Shape("Capsule", PrimitiveType.Capsule, new Vector3(2.0f, 0.9f, -0.9f), Vector3.Zero, new Vector3(0.9f, 0.9f, 0.9f), new Engine.Color(0.98f, 0.80f, 0.28f), 0.4f);
        Shape("Cylinder", PrimitiveType.Cylinder, new Vector3(0.2f, 0.45f, -1.4f), Vector3.Zero, new Vector3(0.9f, 0.45f, 0.9f), new Engine.Color(0.62f, 0.45f, 0.85f), 0.3f);
        var lamp = Shape("Lamp", PrimitiveType.Sphere, new Vector3(1.15f, 0.3f, 0.1f), Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), new Engine.Color(1f, 0.9f, 0.5f), 0f);
        // Changes the lamp alone, since Shape gives each object a material of its own.
        lamp.GetComponent<MeshRenderer>()!.sharedMaterial!.emissionColor = new Engine.Color(0.6f, 0.45f, 0.1f);

        // A banner on a pole: a mesh built from data that changes shape every frame.
        Shape("Pole", PrimitiveType.Cylinder, new Vector3(-1.3f, 0.9f, 3.2f), Vector3.Zero, new Vector3(0.08f, 0.9f, 0.08f), new Engine.Color(0.85f, 0.85f, 0.9f), 0.8f);
        var flag = new GameObject("Flag");
        // Its Awake adds the MeshFilter and mesh that the renderer added next will draw.
        flag.AddComponent<WavingFlag>();
        var flagRenderer = flag.AddComponent<MeshRenderer>();
        flagRenderer.sharedMaterial = new Material { name = "Flag", smoothness = 0.2f };
        // The banner's x 0 edge lies on the pole's axis. The mesh is 0.8 high, so it reaches from
        // 0.95 to 1.75.
        flag.transform.position = new Vector3(-1.3f, 0.95f, 3.2f);
        flag.transform.eulerAngles = new Vector3(0, -20f, 0);

        // A top-down view drawn into a texture, shown in the corner panel.
        var mini = new RenderTexture(256, 256);
        var miniGo = new GameObject("MiniCamera");
        var miniCam = miniGo.AddComponent<Camera>();
        miniCam.orthographic = true;
        // Half the height of the view: on a square texture this covers 8 by 8 units, x from -4 to
        // 4 and z from -3.7 to 4.3 around the camera.
        miniCam.orthographicSize = 4f;
        miniCam.clearFlags = CameraClearFlags.SolidColor;
        miniCam.backgroundColor = new Engine.Color(0.16f, 0.2f, 0.28f);
        // Leaves the UI layer out here as well, so the panel that shows this picture is not drawn
        // into it.
        miniCam.cullingMask = cam.cullingMask;
        miniCam.targetTexture = mini;
        miniGo.transform.position = new Vector3(0, 10, 0.3f);
        miniGo.transform.rotation = Quat.Euler(90, 0, 0);

        var music = camGo.AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.loop = true;
        music.volume = 0.35f;
        music.clip = Resources.Load<AudioClip>("Sounds/music_loop");
        // Started by hand once the clip, loop and volume are set, as playing on awake is turned
        // off.
        music.Play();
        camGo.AddComponent<AudioListener>();

        ShowcaseCanvas.Build(mini, sphere.transform);
        FxShowcase.Build(cam);
    }

    private static GameObject Shape(string name, PrimitiveType type, Vector3 position, Vector3 euler, Vector3 scale, Engine.Color color, float smoothness, bool castShadow = true)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(type);
        var r = go.AddComponent<MeshRenderer>();
        // A new material per call, so colour, smoothness or glow can be changed on one object
        // without touching the others.
        r.sharedMaterial = new Material { name = name, color = color, smoothness = smoothness };
        r.shadowCastingMode = castShadow ? ShadowCastingMode.On : ShadowCastingMode.Off;
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        go.transform.localScale = scale;
        return go;
    }
}
