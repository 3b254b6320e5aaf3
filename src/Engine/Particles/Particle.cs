using System.Numerics;

namespace Slowfire.Engine;

/// <summary>
/// One live particle. Position and velocity are in the system's simulation space (its local frame or the world).
/// Age is <c>startLifetime − remainingLifetime</c>; a particle is gone once <see cref="remainingLifetime"/> reaches 0.
/// </summary>
public struct Particle
{
    public Vector3 position { get; set; }
    public Vector3 velocity { get; set; }
    public float startLifetime { get; set; }
    public float remainingLifetime { get; set; }
    public float startSize { get; set; }
    public Color startColor { get; set; }
    /// <summary>Roll around the view axis, degrees.</summary>
    public float rotation { get; set; }
    /// <summary>Degrees per second.</summary>
    public float angularVelocity { get; set; }
    /// <summary>Per-particle random value that picks between a module's two constants or colours.</summary>
    public uint randomSeed { get; set; }

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => startLifetime > 0f ? Mathx.Clamp01(1f - remainingLifetime / startLifetime) : 1f;

    /// <summary>The colour drawn now: the start colour tinted by the system's colour over lifetime.</summary>
    public readonly Color GetCurrentColor(ParticleSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        var col = system.colorOverLifetime;
        return col.enabled ? startColor * col.color.Evaluate(NormalizedAge, RandomFraction(1)) : startColor;
    }

    /// <summary>The size drawn now: the start size scaled by the system's size over lifetime.</summary>
    public readonly float GetCurrentSize(ParticleSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        var sol = system.sizeOverLifetime;
        return sol.enabled ? startSize * sol.size.Evaluate(NormalizedAge, RandomFraction(2)) : startSize;
    }

    /// <summary>A stable 0..1 value per particle and channel, so over-lifetime ranges do not flicker.</summary>
    internal readonly float RandomFraction(uint channel) => ParticleRandom.Hash01(randomSeed, channel);
}
