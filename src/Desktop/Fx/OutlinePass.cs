using System.Numerics;
using Raylib_cs;
using Slowfire.Desktop.Rendering;
using Slowfire.Engine;

namespace Slowfire.Desktop.Fx;

/// <summary>
/// Outlines of highlighted meshes, for cameras with a <see cref="HighlightingRenderer"/>: each mesh is drawn again
/// grown by a few screen pixels in a flat colour (a faint wide halo, then the rim), tested against depth but not
/// writing it, and then the mesh itself is drawn over it, so only the rim around its silhouette stays. Vertices
/// grow away from the mesh's centre on screen, so split edges (cube corners) stay closed. Runs after the shadows
/// so they do not darken the rim. Meshes are placed as the mesh drawer places them (between physics poses).
/// </summary>
[DrawPass]
public sealed class OutlinePass : IWorldDrawPass, IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 centre;
        uniform vec2 viewport;
        uniform float width;
        void main() {
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            vec4 mid = mvp * vec4(centre, 1.0);
            vec2 dir = clip.xy / clip.w - mid.xy / mid.w;
            float len = length(dir * viewport);
            if (len > 1e-4 && clip.w > 0.0) clip.xy += dir * viewport / len * (2.0 * width / viewport) * clip.w;
            gl_Position = clip;
        }
        """;

    private const string Fragment = """
        #version 330
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main() { finalColor = outlineColor; }
        """;

    private readonly List<MeshRenderer> mRenderers = new();
    private Shader? mShader;
    private Raylib_cs.Material mMaterial;
    private int mCentre, mViewport, mWidth, mColor;

    public int Order => DrawOrder.Shadows + 100;

    public void Draw(CameraView view)
    {
        var settings = view.Camera.GetComponent<HighlightingRenderer>();
        if (settings is null || !settings.isActiveAndEnabled || Highlighter.Enabled.Count == 0) return;
        var shader = EnsureShader();
        Raylib.SetShaderValue(shader, mViewport, new Vector2(Math.Max(1, view.Camera.pixelWidth * view.PixelScale), Math.Max(1, view.Camera.pixelHeight * view.PixelScale)), ShaderUniformDataType.Vec2);
        // Drawing enables and disables nothing: the list is walked in place.
        var enabled = Highlighter.Enabled;
        for (int i = 0; i < enabled.Count; i++)
        {
            var h = enabled[i];
            if (!h.isActiveAndEnabled) continue;
            var colour = h.currentColor;
            if (colour.a <= 0.001f) continue;
            h.GetRenderers(mRenderers);
            foreach (var r in mRenderers)
            {
                if (!view.Sees(r.gameObject) || r.CurrentMesh is not { } mesh || view.Renderer.Gpu.Mesh(mesh) is not { } gpu) continue;
                var world = CameraView.WorldMatrix(r.transform);
                var model = RaylibSpace.Model(world);
                Raylib.SetShaderValue(shader, mCentre, mesh.bounds.center, ShaderUniformDataType.Vec3);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Raylib.BeginBlendMode(BlendMode.Alpha);
                float width = settings.outlineWidth * view.PixelScale;
                if (settings.glowScale > 1f) Hull(gpu, model, width * settings.glowScale, colour.WithAlpha(colour.a * 0.35f));
                Hull(gpu, model, width, colour);
                Raylib.EndBlendMode();
                Rlgl.EnableBackfaceCulling();
                Rlgl.EnableDepthMask();
                view.DrawMesh(mesh, r.sharedMaterial, world, Engine.Color.white);
            }
        }
    }

    private void Hull(Raylib_cs.Mesh mesh, Matrix4x4 model, float width, Engine.Color colour)
    {
        var shader = mShader!.Value;
        Raylib.SetShaderValue(shader, mWidth, width, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, mColor, new Vector4(colour.r, colour.g, colour.b, colour.a), ShaderUniformDataType.Vec4);
        Raylib.DrawMesh(mesh, mMaterial, model);
    }

    private Shader EnsureShader()
    {
        if (mShader is { } s) return s;
        s = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        mCentre = Raylib.GetShaderLocation(s, "centre");
        mViewport = Raylib.GetShaderLocation(s, "viewport");
        mWidth = Raylib.GetShaderLocation(s, "width");
        mColor = Raylib.GetShaderLocation(s, "outlineColor");
        mMaterial = Raylib.LoadMaterialDefault();
        mMaterial.Shader = s;
        mShader = s;
        return s;
    }

    public void Dispose()
    {
        if (mShader is { } s) Raylib.UnloadShader(s);
        mShader = null;
    }
}
