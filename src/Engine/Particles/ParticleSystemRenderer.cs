using System.Numerics;

namespace Slowfire.Engine;

/// <summary>
/// How the particle system on the same object is drawn: each particle is a quad of its current size and colour
/// (times the material colour), turned by <see cref="renderMode"/>, blended by <see cref="blendMode"/>, showing
/// <see cref="sprite"/>, else the material's texture, else a soft round dot. Particles never write depth and cast
/// no shadows. A system with a <see cref="UIParticle"/> is drawn by the canvas instead.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public ParticleSystemRenderer()
    {
        sharedMaterial = new Material { name = "Default-Particle", unlit = true, renderQueue = 3000 };
        shadowCastingMode = ShadowCastingMode.Off;
        receiveShadows = false;
    }

    public ParticleSystemRenderMode renderMode { get; set; } = ParticleSystemRenderMode.Billboard;
    public ParticleBlendMode blendMode { get; set; } = ParticleBlendMode.Alpha;
    /// <summary>A sprite (for example from an atlas) each particle shows; overrides the material texture.</summary>
    public Sprite? sprite { get; set; }

    internal override bool AllowMultiple => false;

    /// <summary>The texture drawn and the part of it (0..1, v up), or null for the built-in dot.</summary>
    public (Texture texture, Rect uv)? Picture =>
        sprite is { } s ? (s.texture, s.uvRect) : sharedMaterial?.mainTexture is { } t ? (t, new Rect(0, 0, 1, 1)) : null;

    public override Bounds bounds
    {
        get
        {
            var ps = GetComponent<ParticleSystem>();
            if (ps is null || ps.particleCount == 0) return new Bounds(transform.position, default);
            var buf = ps.ParticleSpan;
            var first = ps.WorldPosition(buf[0]);
            var b = new Bounds(first, default);
            float grow = 0f;
            foreach (ref readonly var p in buf)
            {
                b.Encapsulate(ps.WorldPosition(p));
                grow = MathF.Max(grow, p.startSize);
            }
            b.extents += new Vector3(grow * 0.5f * ps.SizeScale);
            return b;
        }
    }
}
