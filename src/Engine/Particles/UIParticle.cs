namespace Slowfire.Engine;

/// <summary>
/// Draws the particle system on the same object inside its canvas, in the canvas's hierarchy order, in the
/// object's local units (so canvas scaling applies). Added by the particle system itself when it wakes under a
/// canvas. It is never a pointer target.
/// </summary>
public sealed class UIParticle : Graphic
{
    public UIParticle() => raycastTarget = false;

    internal override bool AllowMultiple => false;

    public ParticleSystem? particleSystem => GetComponent<ParticleSystem>();

    /// <summary>The particles themselves are the picture; no rect is filled.</summary>
    protected override void OnPopulateMesh(UIMesh mesh) { }

    public override Texture? mainTexture => GetComponent<ParticleSystemRenderer>()?.Picture?.texture;
}
