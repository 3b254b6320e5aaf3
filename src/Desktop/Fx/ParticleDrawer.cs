using System.Numerics;
using Raylib_cs;
using Slowfire.Desktop.Rendering;
using Slowfire.Engine;

namespace Slowfire.Desktop.Fx;

/// <summary>
/// Particle systems in the world: each particle a quad facing the camera (or lying flat), far ones first, tinted by
/// its colour and the material's, blended without writing depth. Systems drawn on a canvas are left to it.
/// </summary>
[DrawPass]
public sealed class ParticleDrawer : IRendererDrawer
{
    private readonly List<(float depth, int index)> mOrder = new();

    public Type RendererType => typeof(ParticleSystemRenderer);

    public void Draw(Engine.Renderer renderer, CameraView view)
    {
        var pr = (ParticleSystemRenderer)renderer;
        var ps = pr.GetComponent<ParticleSystem>();
        if (ps is null || ps.particleCount == 0) return;
        if (pr.GetComponent<UIParticle>() is { isActiveAndEnabled: true }) return;

        var cam = view.Camera.transform;
        Vector3 right, up;
        if (pr.renderMode == ParticleSystemRenderMode.HorizontalBillboard) { right = Vector3.UnitX; up = Vector3.UnitZ; }
        else { right = cam.right; up = cam.up; }
        var forward = cam.forward;
        var eye = cam.position;
        float scale = ps.SizeScale;
        var tint = pr.sharedMaterial?.color ?? Engine.Color.white;
        var particles = ps.ParticleSpan;

        mOrder.Clear();
        for (int i = 0; i < particles.Length; i++) mOrder.Add((Vector3.Dot(ps.WorldPosition(particles[i]) - eye, forward), i));
        mOrder.Sort((a, b) => b.depth.CompareTo(a.depth));

        var (tex, uvMin, uvMax) = ParticleQuads.Picture(pr, view.Renderer.Gpu);
        ParticleQuads.BeginBlend(pr);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(7); // quads; the texture is set after Begin, which resets it
        Rlgl.SetTexture(tex);
        foreach (var (depth, i) in mOrder)
        {
            if (depth < view.Camera.nearClipPlane) continue;
            ref readonly var p = ref particles[i];
            float half = p.GetCurrentSize(ps) * scale * 0.5f;
            if (half <= 0f) continue;
            float rad = p.rotation * Mathx.Deg2Rad, c = MathF.Cos(rad), s = MathF.Sin(rad);
            var rx = (right * c + up * s) * half;
            var ry = (up * c - right * s) * half;
            var centre = ps.WorldPosition(p);
            Rlgl.CheckRenderBatchLimit(4);
            ParticleQuads.Quad(RaylibSpace.Point(centre - rx - ry), RaylibSpace.Point(centre - rx + ry), RaylibSpace.Point(centre + rx + ry), RaylibSpace.Point(centre + rx - ry),
                p.GetCurrentColor(ps) * tint, uvMin, uvMax);
        }
        Rlgl.SetTexture(0);
        Rlgl.End();
        ParticleQuads.EndBlend();
        Rlgl.EnableBackfaceCulling();
    }
}
