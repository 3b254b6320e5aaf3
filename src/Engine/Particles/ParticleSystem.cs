using System.Numerics;

namespace Slowfire.Engine;

/// <summary>
/// Emits, moves and ages particles. Set up through its modules (<see cref="main"/>, <see cref="emission"/>,
/// <see cref="shape"/>, <see cref="colorOverLifetime"/>, <see cref="sizeOverLifetime"/>); drawn by the
/// <see cref="ParticleSystemRenderer"/> on the same object, as camera-facing quads in the world or flat on the
/// canvas when the system sits under a canvas. Simulated once per frame after Update, on scaled time unless
/// <see cref="MainModule.useUnscaledTime"/>. Each step first ages and moves the particles alive, then emits
/// the new ones at their start values. Play, Stop, Clear, Pause and IsAlive act on child systems too unless asked not to.
/// Which scale acts on the shape, the local frame and particle sizes is <see cref="MainModule.scalingMode"/>. On a canvas,
/// gravity (<see cref="MainModule.gravityModifier"/> × 9.81) is in the system's own units, so effects are tuned in canvas units.
/// In a template the modules are objects named like the fields, and unnamed settings keep their defaults:
/// <c>{ "type": "ParticleSystem", "main": { "duration": 1, "loop": false, "startLifetime": { "constantMin": 0.5,
/// "constantMax": 1, "mode": "TwoConstants" }, "startColor": { "color": "#FFD040FF" } }, "emission": { "rateOverTime":
/// { "constant": 0 }, "bursts": [ { "time": 0, "count": { "constant": 20 } } ] }, "shape": { "shapeType": "Circle" } }</c>.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    private sealed class State
    {
        public uint sAutoSeed;
        public readonly List<ParticleSystem> sEnabled = new(64);
        // the copy of sEnabled a frame's stepping walks, kept between frames
        public readonly List<ParticleSystem> sStepping = new(64);
    }

    private static State S => EngineRuntime.Slot<State>();

    public MainModule main = new();
    public EmissionModule emission = new();
    public ShapeModule shape = new();
    public ColorOverLifetimeModule colorOverLifetime = new();
    public SizeOverLifetimeModule sizeOverLifetime = new();

    /// <summary>Seed used on every restart when <see cref="useAutoRandomSeed"/> is off, so the effect repeats exactly.</summary>
    public uint randomSeed;
    /// <summary>When on, each system takes the next seed of an engine-wide sequence, once, when it awakes.</summary>
    public bool useAutoRandomSeed = true;

    [NotCloned] private Particle[] mParticles = Array.Empty<Particle>();
    [NotCloned] private int mCount;
    [NotCloned] private ParticleRandom mRandom;
    [NotCloned] private bool mPlaying, mPaused, mEmitting;
    [NotCloned] private float mTime, mDelayLeft, mRateCarry;
    [NotCloned] private int[] mBurstCycles = Array.Empty<int>();

    internal override bool AllowMultiple => false;

    /// <summary>Enabled systems, for the host's drawers.</summary>
    public static IReadOnlyList<ParticleSystem> Enabled => S.sEnabled;

    /// <summary>World gravity the <see cref="MainModule.gravityModifier"/> scales (no static field: the class needs no constructor run in play).</summary>
    public static Vector3 Gravity => new(0f, -9.81f, 0f);

    public int particleCount => mCount;

    /// <summary>The live particles, for drawing without a copy.</summary>
    public ReadOnlySpan<Particle> ParticleSpan => mParticles.AsSpan(0, mCount);

    /// <summary>
    /// The frame local-space particles move in, and new particles are placed through, as a local-to-world matrix:
    /// the emitter's pose with the scale its <see cref="MainModule.scalingMode"/> lets act.
    /// </summary>
    public Matrix4x4 SimulationToWorld
    {
        get
        {
            var t = transform;
            if (main.scalingMode == ParticleSystemScalingMode.Hierarchy) return t.localToWorldMatrix;
            var pose = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            return main.scalingMode == ParticleSystemScalingMode.Local ? Matrix4x4.CreateScale(t.localScale) * pose : pose;
        }
    }

    /// <summary>Where a particle is in the world.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        main.simulationSpace == ParticleSystemSimulationSpace.Local ? Vector3.Transform(p.position, SimulationToWorld) : p.position;

    /// <summary>Factor the scale puts on particle sizes when drawn (the largest axis of the scale that acts).</summary>
    public float SizeScale => main.scalingMode switch
    {
        ParticleSystemScalingMode.Hierarchy => Mathx.MaxAbsComponent(transform.lossyScale),
        ParticleSystemScalingMode.Local => Mathx.MaxAbsComponent(transform.localScale),
        _ => 1f,
    };

    /// <summary>Whether the system is drawn on a canvas (it has an enabled <see cref="UIParticle"/>).</summary>
    public bool IsOnCanvas => GetComponent<UIParticle>() is { enabled: true };

    public bool isPlaying => mPlaying && !mPaused;
    public bool isPaused => mPaused;
    public bool isEmitting => mPlaying && mEmitting && !mPaused;
    public bool isStopped => !mPlaying && !mPaused && mCount == 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float time
    {
        get => mTime;
        set => mTime = Mathx.Clamp(value, 0f, MathF.Max(main.duration, 0f));
    }

    protected internal override void OnCloned(Component original)
    {
        main = main.Copy();
        emission = emission.Copy();
        shape = shape.Copy();
        colorOverLifetime = colorOverLifetime.Copy();
        sizeOverLifetime = sizeOverLifetime.Copy();
    }

    protected internal override void Awake()
    {
        if (useAutoRandomSeed) randomSeed = ParticleRandom.Hash(++S.sAutoSeed);
        mRandom = new ParticleRandom(randomSeed);
        if (gameObject.GetComponent<ParticleSystemRenderer>() is null) gameObject.AddComponent<ParticleSystemRenderer>();
        if (gameObject.GetComponent<UIParticle>() is null && transform.parent?.GetComponentInParent<Canvas>() is not null) gameObject.AddComponent<UIParticle>();
        EnsureCapacity(PeakCount());
    }

    protected internal override void OnEnable()
    {
        if (!S.sEnabled.Contains(this)) S.sEnabled.Add(this);
        if (main.playOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        S.sEnabled.Remove(this);
        StopSelf(ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    public void Play(bool withChildren = true) => ForEach(withChildren, ps => ps.PlaySelf());

    public void Pause(bool withChildren = true) => ForEach(withChildren, ps => { if (ps.mPlaying) ps.mPaused = true; });

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting) =>
        ForEach(withChildren, ps => ps.StopSelf(stopBehavior));

    public void Clear(bool withChildren = true) => ForEach(withChildren, ps => ps.mCount = 0);

    /// <summary>Whether this system (or a child) still emits or has live particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (mPlaying || mCount > 0) return true;
        if (!withChildren) return false;
        foreach (var ps in gameObject.GetComponentsInChildren<ParticleSystem>(false))
            if (ps != this && (ps.mPlaying || ps.mCount > 0)) return true;
        return false;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (up to <see cref="MainModule.maxParticles"/>).</summary>
    public void Emit(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), "cannot emit a negative number of particles");
        EmitNow(count);
    }

    /// <summary>Copies the live particles into <paramref name="particles"/> from the start; returns how many were copied.</summary>
    public int GetParticles(Particle[] particles) => GetParticles(particles, particles?.Length ?? 0, 0);

    /// <summary>Copies up to <paramref name="size"/> live particles, starting with the one at <paramref name="offset"/>.</summary>
    public int GetParticles(Particle[] particles, int size, int offset)
    {
        ArgumentNullException.ThrowIfNull(particles);
        if (offset < 0 || size < 0) throw new ArgumentOutOfRangeException(offset < 0 ? nameof(offset) : nameof(size), "must not be negative");
        int n = Math.Min(Math.Min(size, particles.Length), Math.Max(0, mCount - offset));
        Array.Copy(mParticles, offset, particles, 0, n);
        return n;
    }

    /// <summary>
    /// Replaces the live particles with the first <paramref name="size"/> of <paramref name="particles"/>
    /// (all of them when negative); those with no remaining lifetime are dropped, and at most maxParticles are kept.
    /// </summary>
    public void SetParticles(Particle[] particles, int size = -1)
    {
        ArgumentNullException.ThrowIfNull(particles);
        if (size < 0 || size > particles.Length) size = particles.Length;
        size = Math.Min(size, Math.Max(0, main.maxParticles));
        EnsureCapacity(size);
        mCount = 0;
        for (int i = 0; i < size; i++)
            if (particles[i].remainingLifetime > 0f) mParticles[mCount++] = particles[i];
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> act)
    {
        act(this);
        if (!withChildren) return;
        foreach (var ps in gameObject.GetComponentsInChildren<ParticleSystem>(true))
            if (ps != this) act(ps);
    }

    private void PlaySelf()
    {
        if (mPaused) { mPaused = false; return; }
        if (mPlaying) return;
        mPlaying = mEmitting = true;
        mTime = 0f;
        mRateCarry = 0f;
        mDelayLeft = MathF.Max(0f, main.startDelay);
        if (mBurstCycles.Length == emission.bursts.Length) Array.Clear(mBurstCycles);
        else mBurstCycles = new int[emission.bursts.Length];
        if (!useAutoRandomSeed) mRandom = new ParticleRandom(randomSeed);
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        mPlaying = mEmitting = mPaused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) mCount = 0;
    }

    /// <summary>Steps every enabled system; the loop calls it after Update.</summary>
    internal static void SimulateAll()
    {
        var s = S;
        if (s.sEnabled.Count == 0) return;
        // Stepping may stop or start systems; walk a copy kept between frames.
        s.sStepping.Clear();
        s.sStepping.AddRange(s.sEnabled);
        foreach (var ps in s.sStepping)
        {
            if (ps.IsDestroyed || !ps.isActiveAndEnabled) continue;
            float dt = (ps.main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * ps.main.simulationSpeed;
            if (dt > 0f) ps.Step(dt);
        }
    }
}
