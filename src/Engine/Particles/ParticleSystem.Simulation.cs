using System.Numerics;

namespace Slowfire.Engine;

// Stepping: ageing and moving the live particles, the emission clock, and where new particles start.
public sealed partial class ParticleSystem
{
    // A frame longer than this many cycles only replays the last ones; older births would be dead anyway.
    private const int MaxCyclesPerStep = 64;

    internal void Step(float dt)
    {
        if (mPaused) return;
        Age(dt);
        if (mPlaying && mEmitting) AdvanceEmission(dt);
        if (mPlaying && !mEmitting && mCount == 0) mPlaying = false;
    }

    private void Age(float dt)
    {
        // In the world gravity is the world's; on a canvas it is in the system's own (canvas) units.
        var gravity = Gravity * main.gravityModifier;
        bool local = main.simulationSpace == ParticleSystemSimulationSpace.Local;
        if (gravity != Vector3.Zero && local != IsOnCanvas)
        {
            var frame = SimulationToWorld;
            if (local) frame = Matrix4x4.Invert(frame, out var inv) ? inv : Matrix4x4.Identity;
            gravity = Vector3.TransformNormal(gravity, frame);
        }
        int kept = 0;
        for (int i = 0; i < mCount; i++)
        {
            ref var p = ref mParticles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) continue;
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            if (kept != i) mParticles[kept] = p;
            kept++;
        }
        mCount = kept;
    }

    private void AdvanceEmission(float dt)
    {
        if (mDelayLeft > 0f)
        {
            float used = MathF.Min(mDelayLeft, dt);
            mDelayLeft -= used;
            dt -= used;
            if (dt <= 0f) return;
        }
        float duration = MathF.Max(main.duration, 0.0001f);
        float t0 = mTime, t1 = mTime + dt;
        for (int cycle = 0; ; cycle++)
        {
            float end = MathF.Min(t1, duration);
            if (emission.enabled) EmitBetween(t0, end, duration);
            if (t1 < duration) { mTime = t1; return; }
            if (!main.loop)
            {
                mTime = duration;
                mEmitting = false;
                return;
            }
            t1 -= duration;
            t0 = 0f;
            Array.Clear(mBurstCycles);
            if (cycle >= MaxCyclesPerStep) t1 = Mathx.Repeat(t1, duration);
        }
    }

    /// <summary>Births due in the cycle time span [from, to): the rate's share plus the bursts that fall in it.</summary>
    private void EmitBetween(float from, float to, float duration)
    {
        float rate = emission.rateOverTime.Evaluate(from / duration, mRandom.Next01());
        if (rate > 0f)
        {
            mRateCarry += rate * (to - from);
            int n = (int)mRateCarry;
            mRateCarry -= n;
            EmitNow(n);
        }
        var bursts = emission.bursts;
        if (mBurstCycles.Length != bursts.Length) Array.Resize(ref mBurstCycles, bursts.Length);
        for (int b = 0; b < bursts.Length; b++)
        {
            var burst = bursts[b];
            float interval = MathF.Max(burst.repeatInterval, 0.0001f);
            while (burst.cycleCount <= 0 || mBurstCycles[b] < burst.cycleCount)
            {
                float at = burst.time + mBurstCycles[b] * interval;
                if (at >= to || at >= duration) break;
                mBurstCycles[b]++;
                if (at < from) continue;
                if (burst.probability < 1f && mRandom.Next01() >= burst.probability) continue;
                EmitNow((int)MathF.Round(burst.count.Evaluate(from / duration, mRandom.Next01())));
            }
        }
    }

    private void EmitNow(int count)
    {
        count = Math.Min(count, Math.Max(0, main.maxParticles) - mCount);
        if (count <= 0) return;
        EnsureCapacity(mCount + count);
        float cycleT = mTime / MathF.Max(main.duration, 0.0001f);
        bool world = main.simulationSpace == ParticleSystemSimulationSpace.World;
        var toWorld = world ? SimulationToWorld : Matrix4x4.Identity;
        // In Shape mode the whole scale still sizes the shape, though particles then move unscaled.
        var shapeScale = main.scalingMode == ParticleSystemScalingMode.Shape ? transform.lossyScale : Vector3.One;
        for (int i = 0; i < count; i++)
        {
            var (pos, dir) = SampleShape();
            pos *= shapeScale;
            float life = MathF.Max(main.startLifetime.Evaluate(cycleT, mRandom.Next01()), 0.0001f);
            var vel = dir * main.startSpeed.Evaluate(cycleT, mRandom.Next01());
            if (world)
            {
                pos = Vector3.Transform(pos, toWorld);
                vel = Vector3.TransformNormal(vel, toWorld);
            }
            mParticles[mCount++] = new Particle
            {
                position = pos,
                velocity = vel,
                startLifetime = life,
                remainingLifetime = life,
                startSize = main.startSize.Evaluate(cycleT, mRandom.Next01()),
                startColor = main.startColor.Evaluate(cycleT, mRandom.Next01()),
                rotation = main.startRotation.Evaluate(cycleT, mRandom.Next01()),
                angularVelocity = main.startRotationSpeed.Evaluate(cycleT, mRandom.Next01()),
                randomSeed = mRandom.NextUInt(),
            };
        }
    }

    /// <summary>A start point and unit direction in the emitter's local frame.</summary>
    private (Vector3 pos, Vector3 dir) SampleShape()
    {
        var s = shape;
        if (!s.enabled) return (Vector3.Zero, Vector3.UnitZ);
        Vector3 pos, dir;
        float arc = Mathx.Clamp(s.arc, 0f, 360f) * Mathx.Deg2Rad;
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Point:
                pos = Vector3.Zero;
                dir = mRandom.OnUnitSphere();
                break;
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                dir = mRandom.OnUnitSphere();
                if (s.shapeType == ParticleSystemShapeType.Hemisphere) dir.Z = MathF.Abs(dir.Z);
                pos = dir * s.radius * InnerFraction(MathF.Cbrt(mRandom.Next01()), s.radiusThickness);
                break;
            }
            case ParticleSystemShapeType.Circle:
            {
                float phi = mRandom.Next01() * arc;
                var radial = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0f);
                pos = radial * s.radius * InnerFraction(MathF.Sqrt(mRandom.Next01()), s.radiusThickness);
                dir = radial;
                break;
            }
            case ParticleSystemShapeType.Box:
                pos = new Vector3(mRandom.Next01() - 0.5f, mRandom.Next01() - 0.5f, mRandom.Next01() - 0.5f);
                dir = Vector3.UnitZ;
                break;
            default:
            {
                // Cone: a point on the base disc flies out tilted in proportion to its distance from the axis.
                float phi = mRandom.Next01() * arc;
                float frac = InnerFraction(MathF.Sqrt(mRandom.Next01()), s.radiusThickness);
                float tilt = Mathx.Clamp(s.angle, 0f, 90f) * Mathx.Deg2Rad * (s.radius > 0f ? frac : MathF.Sqrt(mRandom.Next01()));
                float c = MathF.Cos(phi), n = MathF.Sin(phi);
                pos = new Vector3(c, n, 0f) * s.radius * frac;
                dir = new Vector3(MathF.Sin(tilt) * c, MathF.Sin(tilt) * n, MathF.Cos(tilt));
                break;
            }
        }
        if (s.randomDirection) dir = mRandom.OnUnitSphere();
        var rot = Quat.Euler(s.rotation.X, s.rotation.Y, s.rotation.Z);
        pos = Vector3.Transform(pos * s.scale, rot) + s.position;
        dir = Vector3.Transform(dir, rot);
        return (pos, dir);
    }

    /// <summary>Distance from the centre as a share of the radius: the rim when thickness is 0, the whole volume at 1.</summary>
    private static float InnerFraction(float uniform, float thickness) => 1f - Mathx.Clamp01(thickness) * (1f - uniform);

    /// <summary>
    /// About the most particles the settings keep alive at once (what the rate and the bursts of one lifetime
    /// give), so the buffer is made as the system awakes rather than grown while it plays.
    /// </summary>
    private int PeakCount()
    {
        float life = MathF.Max(main.startLifetime.Max(), 0f);
        float count = emission.rateOverTime.Max() * life;
        float duration = MathF.Max(main.duration, 0.0001f);
        float cycles = main.loop ? MathF.Ceiling(life / duration) + 1f : 1f;
        foreach (var b in emission.bursts)
        {
            float repeats = b.cycleCount > 0 ? b.cycleCount : MathF.Ceiling(duration / MathF.Max(b.repeatInterval, 0.0001f));
            count += MathF.Max(b.count.Max(), 0f) * repeats * cycles;
        }
        return (int)MathF.Min(MathF.Ceiling(count) + 1f, Math.Max(0, main.maxParticles));
    }

    private void EnsureCapacity(int n)
    {
        if (mParticles.Length >= n) return;
        Array.Resize(ref mParticles, Math.Max(n, Math.Max(16, mParticles.Length * 2)));
    }
}
