/*
 * Draws a canvas item's particles as blended quads, taking each centre from world space into the
 * system's local units, then every corner through the item's matrix to target pixels.
 * ParticleQuads supplies picture, vertices and blend state; its begin and end calls flush the
 * batch, so they must enclose the quads.
 */
using System.Numerics;
using Raylib_cs;
using Slowfire.Desktop.Rendering;
using Slowfire.Engine;

namespace Slowfire.Desktop.Fx;

/// <summary>Particle systems on a canvas: flat quads in the system object's local units, in the canvas's drawing order and group alpha.</summary>
[DrawPass]
public sealed class UIParticleDrawer : IGraphicDrawer
{
    public Type GraphicType => typeof(UIParticle);

    public void Draw(in UIDrawItem item, UIView view)
    {
        var ui = (UIParticle)item.Graphic;
        var ps = ui.particleSystem;
        if (ps is null || ps.particleCount == 0) return;
        var pr = ps.GetComponent<ParticleSystemRenderer>();
        // A missing renderer still draws, with the soft dot and a white material tint.
        if (pr is { enabled: false }) return;
        var m = view.LocalToTarget(item);
        // Positions and sizes go through the world into this object's local units, whatever the scaling mode.
        var toLocal = ps.transform.worldToLocalMatrix;
        // Divides out the world scale so sizes match the local centres: SizeScale 2 over a largest
        // scale of 4 turns size 10 into a half of 2.5. The floor avoids dividing by zero.
        float sizeToLocal = ps.SizeScale / MathF.Max(1e-6f, Mathx.MaxAbsComponent(ps.transform.lossyScale));
        var tint = (pr?.sharedMaterial?.color ?? Engine.Color.white) * ui.color;
        var (tex, uvMin, uvMax) = ParticleQuads.Picture(pr, view.Renderer.Gpu);

        ParticleQuads.BeginBlend(pr);
        Rlgl.Begin(7);
        Rlgl.SetTexture(tex);
        // Span order, with no depth sort.
        foreach (ref readonly var p in ps.ParticleSpan)
        {
            float half = p.GetCurrentSize(ps) * sizeToLocal * 0.5f;
            if (half <= 0f) continue;
            var local = Vector3.Transform(ps.WorldPosition(p), toLocal);
            var centre = new Vector2(local.X, local.Y);
            float rad = p.rotation * Mathx.Deg2Rad, c = MathF.Cos(rad), s = MathF.Sin(rad);
            var rx = new Vector2(c, s) * half;
            var ry = new Vector2(-s, c) * half;
            // Makes room for four vertices, so no quad is split between batches.
            Rlgl.CheckRenderBatchLimit(4);
            ParticleQuads.Quad2D(Vector2.Transform(centre - rx - ry, m), Vector2.Transform(centre - rx + ry, m), Vector2.Transform(centre + rx + ry, m), Vector2.Transform(centre + rx - ry, m),
                view.Tint(p.GetCurrentColor(ps) * tint, item.Alpha), uvMin, uvMax);
        }
        Rlgl.SetTexture(0);
        Rlgl.End();
        ParticleQuads.EndBlend();
    }
}
