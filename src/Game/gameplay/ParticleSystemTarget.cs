using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Gameplay;

/// <summary>
/// Pulls every particle of the effect on this object towards <see cref="Target"/>, harder as the particle ages;
/// the coin reward sends its coins into the HUD coin icon with it.
/// </summary>
public sealed class ParticleSystemTarget : Behaviour
{
    public float Speed = 1f;
    public float SpeedSmoothness = 1f;
    public Transform? Target;

    [NotCloned] private ParticleSystem? currentParticleSystem;
    [NotCloned] private Particle[] mParticles = Array.Empty<Particle>();

    protected override void Awake() => currentParticleSystem = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        var ps = currentParticleSystem;
        if (!IsAlive(Target) || ps is null || !ps.IsAlive()) return;
        if (mParticles.Length < ps.main.maxParticles) mParticles = new Particle[ps.main.maxParticles];
        int n = ps.GetParticles(mParticles);
        var target = TargetPosition(ps);
        for (int i = 0; i < n; i++)
        {
            ref var p = ref mParticles[i];
            float age = p.startLifetime - p.remainingLifetime;
            float t = Mathx.Clamp01(MathF.Pow(age, SpeedSmoothness) * Speed);
            p.position = Vector3.Lerp(p.position, target, t);
        }
        ps.SetParticles(mParticles, n);
    }

    /// <summary>The target in the system's simulation space, scaled component-wise by this object's lossy scale.</summary>
    private Vector3 TargetPosition(ParticleSystem ps)
    {
        var p = Target!.position;
        if (ps.main.simulationSpace == ParticleSystemSimulationSpace.Local) p = transform.InverseTransformPoint(p);
        return p * transform.lossyScale;
    }
}
