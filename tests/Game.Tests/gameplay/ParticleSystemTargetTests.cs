/*
 * Checks how ParticleSystemTarget pulls particles towards a target according to their age, in
 * world and in local simulation space. Each case builds an effect, places one particle of a chosen
 * age, runs a single very short frame and reads the position back.
 */
using System.Numerics;
using Slowfire.Engine;
using Slowfire.Gameplay;

namespace Slowfire.Game.Tests.gameplay;

public sealed class ParticleSystemTargetTests : GameTest
{
    private static (ParticleSystem ps, ParticleSystemTarget pull) Effect(ParticleSystemSimulationSpace space)
    {
        var go = new GameObject("gold");
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.simulationSpace = space;
        ps.main.playOnAwake = false;
        // With emission and play-on-awake off, the placed particle stays the only one, which First
        // relies on when it expects a count of 1.
        ps.emission.enabled = false;
        var pull = go.AddComponent<ParticleSystemTarget>();
        return (ps, pull);
    }

    private static void Place(ParticleSystem ps, Vector3 at, float age)
    {
        // Age is given through the lifetimes: age 0.25 leaves 1.75 s of 2 s. It must stay below 2,
        // or the particle is already dead.
        ps.SetParticles(new[] { new Particle { position = at, startLifetime = 2f, remainingLifetime = 2f - age, startSize = 1f, startColor = Color.white } }, 1);
    }

    private static Vector3 First(ParticleSystem ps)
    {
        var buf = new Particle[4];
        Assert.Equal(1, ps.GetParticles(buf));
        return buf[0].position;
    }

    [Theory]
    [InlineData(0.25f, 1f)]   // a quarter of the way
    [InlineData(1.0f, 4f)]    // from age 1 s on, on the target
    [InlineData(1.5f, 4f)]
    public void Particles_MoveTowardsTarget_ByTheirAge(float age, float expectedX)
    {
        var (ps, pull) = Effect(ParticleSystemSimulationSpace.World);
        pull.Target = new GameObject("CoinIcon").transform;
        pull.Target.position = new Vector3(4, 0, 0);
        Place(ps, Vector3.Zero, age);
        // The tiny step hardly adds to the age, so a quarter of the 4 units gives x = 1.
        Frames(1, 1e-4f);
        Assert.Equal(expectedX, First(ps).X, 2);
    }

    [Fact]
    public void LocalSpace_UsesTheTargetInThisObjectsFrame_ScaledByLossyScale_AndNoTargetDoesNothing()
    {
        var (ps, pull) = Effect(ParticleSystemSimulationSpace.Local);
        ps.transform.position = new Vector3(10, 0, 0);
        ps.transform.localScale = new Vector3(2, 2, 2);
        Place(ps, Vector3.Zero, 0.1f);
        Frames(1, 1e-4f);
        Assert.Equal(Vector3.Zero, First(ps));

        var target = new GameObject("icon").transform;
        target.position = new Vector3(14, 0, 0);   // (2, 0, 0) in the effect's frame, × lossy scale 2 = (4, 0, 0)
        pull.Target = target;
        Place(ps, Vector3.Zero, 1f);
        Frames(1, 1e-4f);
        Assert.Equal(4f, First(ps).X, 2);
    }
}
