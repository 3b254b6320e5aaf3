namespace Slowfire.Engine;

/// <summary>
/// How the particle system on the same object is drawn: each particle is a quad of its current size and colour,
/// turned by <see cref="renderMode"/>, blended by <see cref="blendMode"/>, with an optional texture (a soft round
/// dot when none is given). Under a canvas the quads are drawn in canvas space, in the canvas's drawing order.
/// </summary>
public sealed class ParticleSystemRenderer : Component
{
    public bool enabled = true;
    public ParticleSystemRenderMode renderMode = ParticleSystemRenderMode.Billboard;
    public ParticleBlendMode blendMode = ParticleBlendMode.Alpha;
    /// <summary>Order among transparent things at the same depth; higher draws later (on top).</summary>
    public int sortingOrder;

    internal override bool AllowMultiple => false;
}
