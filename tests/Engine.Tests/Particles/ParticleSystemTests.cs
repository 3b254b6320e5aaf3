/*
 * Tests a particle system from the outside, through its settings, its particle buffer and its
 * playback state. NewSystem fills in a template, lets the test change it, and returns the system
 * of an instantiated copy, so the settings are in place before the copy starts playing. Frames
 * then advances the game loop by a given number of steps of a given length, and Live takes a
 * snapshot of the particles for the assertions. Emit and SetParticles put particles in without
 * waiting for a frame, which gives a test particles of known age or position. Expected numbers
 * follow from frame count times step length, so changing a step or a duration means working them
 * out again.
 */
using System.Numerics;

namespace Slowfire.Engine.Tests.Particles;

public sealed class ParticleSystemTests : EngineTest
{
    /// <summary>
    /// Ten of these steps make one second, the cycle length that NewSystem sets.
    /// </summary>
    private const float Dt = 0.1f;

    /// <summary>A playing system with no rate emission, long-lived particles and no shape unless a test sets them.</summary>
    private static ParticleSystem NewSystem(Action<ParticleSystem>? setup = null, string name = "fx")
    {
        // The modules are set on the template rather than on a running object, so the copy begins
        // its first frame with the test's values.
        var go = GameObject.CreateTemplate(name);
        var ps = go.AddComponent<ParticleSystem>();
        // At 100 seconds no particle expires during a test that leaves this alone, so
        // particleCount equals the number of births.
        ps.main.startLifetime = 100f;
        ps.main.duration = 1f;
        ps.emission.rateOverTime = 0f;
        ps.shape.enabled = false;
        // Runs after the defaults above, so whatever the test sets wins over them.
        setup?.Invoke(ps);
        return EngineObject.Instantiate(go).GetComponent<ParticleSystem>()!;
    }

    /// <summary>
    /// The buffer is sized from particleCount, so it has no unused entries at its end that an
    /// assertion over the whole array would trip on. Tests that edit the array hand it back with
    /// SetParticles.
    /// </summary>
    private static Particle[] Live(ParticleSystem ps)
    {
        var buf = new Particle[ps.particleCount];
        ps.GetParticles(buf);
        return buf;
    }

    /// <summary>
    /// The cases separate one burst, a fixed number of cycles, and a cycle count of 0, which
    /// repeats until the duration ends. With an interval of 0.3 the last case fires at 0, 0.3, 0.6
    /// and 0.9; the next would come at 1.2, past the one-second duration, so 4 times 10 gives 40.
    /// </summary>
    [Theory]
    [InlineData(30, 1, 0.1f, 30)]   // one burst
    [InlineData(10, 3, 0.2f, 30)]   // three cycles 0.2 s apart within the 1 s cycle
    [InlineData(10, 0, 0.3f, 40)]   // repeating for the whole cycle: 0, 0.3, 0.6, 0.9
    public void Burst_EmitsItsCountPerCycle_OnceEachCycleTime(short count, int cycles, float interval, int expected)
    {
        var ps = NewSystem(p => { p.main.loop = false; p.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, count, cycles, interval) }); });
        // One frame covers time 0 alone, so a system that fired its cycles all together would
        // already fail on the next line.
        Frames(1, Dt);
        Assert.Equal(count, ps.particleCount);
        // Sixteen frames are 1.6 s, well past the duration, so surplus cycles or a loop that did
        // not end would show as extra particles.
        Frames(15, Dt);
        Assert.Equal(expected, ps.particleCount);
    }

    /// <summary>
    /// The burst sits at 0.5 s of a one-second cycle. At 0.4 s nothing is out, at 0.6 s the first 7
    /// are, and at 1.6 s the second cycle has added 7 more at 1.5 s. Looping is not set here, so
    /// the test also relies on it being the default.
    /// </summary>
    [Fact]
    public void Burst_RepeatsEveryCycle_WhenLooping()
    {
        var ps = NewSystem(p => p.emission.SetBursts(new[] { new ParticleSystem.Burst(0.5f, 7) }));
        Frames(4, Dt);
        Assert.Equal(0, ps.particleCount);
        Frames(2, Dt);
        Assert.Equal(7, ps.particleCount);
        Frames(10, Dt);
        Assert.Equal(14, ps.particleCount);
    }

    [Theory]
    [InlineData(10f, 1f / 60f, 60, 10)]
    [InlineData(25f, 0.1f, 20, 50)]
    [InlineData(3f, 0.25f, 6, 4)]   // fractions carry over: six births of 0.75
    public void RateOverTime_EmitsRatePerSecond(float rate, float dt, int frames, int expected)
    {
        // The long duration keeps the run inside one cycle, so no loop boundary can disturb the
        // count.
        var ps = NewSystem(p => { p.emission.rateOverTime = rate; p.main.duration = 100f; });
        Frames(frames, dt);
        // One particle fewer is accepted because summed float steps can end just short of a whole
        // birth. In the third case 3 per second times 0.25 s gives 0.75 a frame, or 4.5 after six
        // frames, hence 4; dropping the fraction each frame would give 0.
        Assert.InRange(ps.particleCount, expected - 1, expected);
        Assert.True(ps.particleCount >= expected - 1);
    }

    [Fact]
    public void Particles_Expire_AfterTheirLifetime_AndTheSystemStopsWhenDone()
    {
        // Emission ends at 0.2 s but the particles live for 0.5 s, which leaves a stretch where
        // the system still plays without emitting.
        var ps = NewSystem(p =>
        {
            p.main.loop = false;
            p.main.duration = 0.2f;
            p.main.startLifetime = 0.5f;
            p.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 12) });
        });
        Frames(4, Dt);
        Assert.Equal(12, ps.particleCount);
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        // Born in the first of four frames, the particles have aged by the three after it: 0.5 -
        // 0.3 = 0.2. A newborn is therefore not aged by the frame that emits it.
        Assert.All(Live(ps), p => Assert.Equal(0.2f, p.remainingLifetime, 3));
        // Three more frames bring the age to 0.6 s, past the lifetime. With emission over and no
        // particle left, the system stops by itself.
        Frames(3, Dt);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.False(ps.IsAlive());
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void StartLifetime_BetweenTwoConstants_StaysInRange_AndVaries()
    {
        var ps = NewSystem(p => { p.main.startLifetime = new MinMaxCurve(1f, 3f); p.main.startSize = new MinMaxCurve(0.5f, 0.7f); });
        // Emit adds the particles at once, so they can be read without running a frame.
        ps.Emit(200);
        var live = Live(ps);
        Assert.All(live, p => Assert.InRange(p.startLifetime, 1f, 3f));
        Assert.All(live, p => Assert.InRange(p.startSize, 0.5f, 0.7f));
        // Guards against one draw being shared by the whole batch, which would still pass the
        // range checks above.
        Assert.True(live.Select(p => p.startLifetime).Distinct().Count() > 100);
        // A uniform draw from 1 to 3 has a mean of 2, and over 200 samples the average strays by
        // about 0.04. The 0.2 margin is about five times that, so a chance failure is very
        // unlikely.
        Assert.InRange(live.Average(p => p.startLifetime), 1.8f, 2.2f);
    }

    [Fact]
    public void SetParticles_RoundTrips_AndDropsDeadOnes()
    {
        var ps = NewSystem();
        ps.Emit(5);
        // Larger than the live count on purpose: GetParticles has to return how many entries it
        // filled, not the length of the buffer.
        var buf = new Particle[8];
        Assert.Equal(5, ps.GetParticles(buf));
        for (int i = 0; i < 5; i++) buf[i].position = new Vector3(i, 2 * i, 0);
        // A particle with no lifetime left counts as dead, so SetParticles has to leave it out.
        buf[3].remainingLifetime = 0f;
        ps.SetParticles(buf, 5);
        Assert.Equal(4, ps.particleCount);
        // The survivors keep their order and close the gap, so index 3 now holds the particle that
        // was at index 4.
        Assert.Equal(new[] { 0f, 1f, 2f, 4f }, Live(ps).Select(p => p.position.X));
        Assert.Equal(new Vector3(4, 8, 0), Live(ps)[3].position);

        var small = new Particle[2];
        // Asks for two particles starting from the third live one, whose x is 2.
        Assert.Equal(2, ps.GetParticles(small, 2, 2));
        Assert.Equal(2f, small[0].position.X);
    }

    [Fact]
    public void Stop_KeepsLiveParticlesUntilTheyDie_ButEmitsNoMore()
    {
        // A rate of 16 with steps of 0.125 s gives exactly 2 births a frame, and both numbers are
        // exact in binary, so the count of 10 can be tested without a margin.
        var ps = NewSystem(p => { p.main.startLifetime = 1f; p.emission.rateOverTime = 16f; });
        Frames(5, 0.125f);
        int before = ps.particleCount;
        Assert.Equal(10, before);
        ps.Stop();
        // Stop ends playing at once, while IsAlive stays true as long as particles remain.
        Assert.False(ps.isPlaying);
        Assert.True(ps.IsAlive());
        // After eight frames in all the oldest particles are 0.875 s old, still under their
        // one-second lifetime, so the count may neither grow nor shrink.
        Frames(3, 0.125f);
        Assert.Equal(before, ps.particleCount);
        // By now the youngest, born in the fifth frame, are 1.375 s old, so all have expired.
        Frames(8, 0.125f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void StopAndClear_RemovesParticlesAtOnce_AndPlayRestartsTheCycle()
    {
        var ps = NewSystem(p => p.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 9) }));
        Frames(3, Dt);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
        // Shows that the cleared system stays stopped and does not emit again by itself.
        Frames(3, Dt);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        // The restart from 0 is what makes the burst at time 0 fire in the next frame. Carrying on
        // from 0.3 s would bring no burst until the cycle came round.
        Assert.Equal(0f, ps.time);
        Frames(1, Dt);
        Assert.Equal(9, ps.particleCount);
    }

    [Fact]
    public void Pause_FreezesParticles_AndPlayResumes()
    {
        // The start speed matters: with moving particles, the comparison after the pause checks
        // positions and ages as well as the count.
        var ps = NewSystem(p => { p.main.startSpeed = 1f; p.emission.rateOverTime = 10f; });
        Frames(5, Dt);
        var before = Live(ps);
        ps.Pause();
        Frames(5, Dt);
        Assert.Equal(before, Live(ps));
        ps.Play();
        Frames(1, Dt);
        Assert.True(ps.particleCount > before.Length);
    }

    /// <summary>
    /// With the shape off, the particle is born at the emitter's origin while that is at x = 2, and
    /// the emitter then moves to 7. A local particle is stored relative to the emitter and goes
    /// along to 7; a world particle stays at 2.
    /// </summary>
    [Theory]
    [InlineData(ParticleSystemSimulationSpace.Local, 7f)]
    [InlineData(ParticleSystemSimulationSpace.World, 2f)]
    public void SimulationSpace_DecidesWhetherParticlesFollowTheMovingEmitter(ParticleSystemSimulationSpace space, float expectedWorldX)
    {
        var ps = NewSystem(p => { p.main.simulationSpace = space; p.main.startSpeed = 0f; });
        ps.transform.position = new Vector3(2, 0, 0);
        ps.Emit(1);
        ps.transform.position = new Vector3(7, 0, 0);
        Frames(2, Dt);
        var p = Live(ps)[0];
        var world = space == ParticleSystemSimulationSpace.Local ? ps.transform.TransformPoint(p.position) : p.position;
        Assert.Equal(expectedWorldX, world.X, 4);
    }

    /// <summary>
    /// The parent is scaled by 3 and the system by 2. Hierarchy multiplies them to 6, Local takes
    /// the system's own 2, and Shape leaves particle positions and sizes unscaled at 1.
    /// </summary>
    [Theory]
    [InlineData(ParticleSystemScalingMode.Hierarchy, 6f)]
    [InlineData(ParticleSystemScalingMode.Local, 2f)]
    [InlineData(ParticleSystemScalingMode.Shape, 1f)]
    public void ScalingMode_DecidesWhichScaleMovesAndSizesLocalParticles(ParticleSystemScalingMode mode, float scale)
    {
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(3, 3, 3);
        var ps = NewSystem(p => p.main.scalingMode = mode);
        ps.transform.SetParent(parent.transform, false);
        ps.transform.localScale = new Vector3(2, 2, 2);
        // Set in world space after parenting, so the parent's scale does not shift the emitter and
        // the particle's offset can be read as x minus 10.
        ps.transform.position = new Vector3(10, 0, 0);
        // The remaining lifetime has to be above zero, or SetParticles would drop the particle.
        var one = new[] { new Particle { position = new Vector3(1, 0, 0), remainingLifetime = 1, startLifetime = 1, startSize = 1 } };
        ps.SetParticles(one);
        Assert.Equal(10f + scale, ps.WorldPosition(Live(ps)[0]).X, 4);
        Assert.Equal(scale, ps.SizeScale, 4);
    }

    [Fact]
    public void LocalScaling_UnderAScaledParent_PutsTheUnscaledLocalPointOfATargetOnIt()
    {
        // What a component pulling particles to a target computes: its world point in this object's local frame,
        // times the object's lossy scale. Under the default scaling that lands on the target.
        var canvas = new GameObject("canvas");
        canvas.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        var ps = NewSystem();
        ps.transform.SetParent(canvas.transform, false);
        ps.transform.SetPositionAndRotation(new Vector3(100, 50, 0), Quat.Euler(0, 0, 30));
        var target = new Vector3(400, 700, 0);
        // The matrix divides the offset of (300, 650) by the canvas scale of 0.5, and the lossy
        // scale multiplies that back. What remains is the offset turned into the system's axes at
        // its true length, which is right because the system's own scale is 1.
        var p = Vector3.Transform(target, ps.transform.worldToLocalMatrix) * ps.transform.lossyScale;
        ps.SetParticles(new[] { new Particle { position = p, remainingLifetime = 1, startLifetime = 1 } });
        Assert.Equal(target, ps.WorldPosition(Live(ps)[0]), new ToleranceComparer(1e-3f));
    }

    /// <summary>
    /// A yaw of 90 degrees turns the forward axis from +Z to +X. At speed 4 a frame of 0.25 s
    /// carries the particle one unit, from x = 1 to x = 2, and its velocity is given in world axes.
    /// </summary>
    [Fact]
    public void WorldSpace_StartsParticlesAtTheEmittersPose_AndFliesAlongItsForward()
    {
        var ps = NewSystem(p => { p.main.simulationSpace = ParticleSystemSimulationSpace.World; p.main.startSpeed = 4f; });
        ps.transform.SetPositionAndRotation(new Vector3(1, 2, 3), Quat.Euler(0, 90, 0));
        ps.Emit(1);
        Frames(1, 0.25f);
        var p = Live(ps)[0];
        Assert.Equal(new Vector3(4, 0, 0), p.velocity, new ToleranceComparer(1e-4f));
        Assert.Equal(new Vector3(2, 2, 3), p.position, new ToleranceComparer(1e-4f));
    }

    /// <summary>
    /// Ten steps make one second, so the speed gained is 2 times 9.81 downwards. The start speed is
    /// 0, so gravity is the sole source of velocity.
    /// </summary>
    [Fact]
    public void GravityModifier_AcceleratesParticlesDownwards()
    {
        var ps = NewSystem(p => { p.main.startSpeed = 0f; p.main.gravityModifier = 2f; p.main.simulationSpace = ParticleSystemSimulationSpace.World; });
        ps.Emit(1);
        Frames(10, Dt);
        Assert.Equal(-2f * 9.81f, Live(ps)[0].velocity.Y, 3);
    }

    [Fact]
    public void ColorAndSizeOverLifetime_FollowTheParticlesAge()
    {
        var ps = NewSystem(p =>
        {
            p.main.startLifetime = 2f;
            p.main.startSize = 4f;
            p.main.startColor = new Color(1, 1, 1, 1);
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = new Gradient(new Color(1, 0, 0, 1), new Color(0, 0, 1, 0));
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0, 1, 1, 0));
        });
        // Emitting by hand between frames lets all ten steps count towards the age: 1 s of a 2 s
        // life, the middle of gradient and curve.
        ps.Emit(1);
        Frames(10, Dt);
        var p = Live(ps)[0];
        var c = p.GetCurrentColor(ps);
        Assert.Equal(0.5f, c.r, 3);
        Assert.Equal(0.5f, c.b, 3);
        Assert.Equal(0.5f, c.a, 3);
        // The curve gives 0.5 at half the life and multiplies the start size of 4.
        Assert.Equal(2f, p.GetCurrentSize(ps), 3);
    }

    [Fact]
    public void MaxParticles_CapsEmission()
    {
        var ps = NewSystem(p => { p.main.maxParticles = 25; p.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 100) }); });
        // Ten particles are already live when the burst of 100 arrives, so it may add 15 and the
        // rest is discarded. The limit applies to both ways of emitting together.
        ps.Emit(10);
        Frames(1, Dt);
        Assert.Equal(25, ps.particleCount);
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Sphere)]
    [InlineData(ParticleSystemShapeType.Circle)]
    [InlineData(ParticleSystemShapeType.Cone)]
    public void Shape_PlacesParticlesOnItsSurface(ParticleSystemShapeType type)
    {
        var ps = NewSystem(p =>
        {
            p.shape.enabled = true;
            p.shape.shapeType = type;
            p.shape.radius = 2f;
            // A thickness of 0 confines births to the outer surface, so each particle must lie
            // exactly one radius from the centre.
            p.shape.radiusThickness = 0f;
            p.shape.angle = 30f;
        });
        ps.Emit(50);
        foreach (var p in Live(ps))
        {
            Assert.Equal(2f, p.position.Length(), 3);
            // Needs the default start speed to be above zero, since normalizing a zero vector
            // gives NaN.
            var dir = Vector3.Normalize(p.velocity);
            // Sphere particles fly straight outwards and circle particles stay in the plane z = 0.
            // Cone particles start on the rim of the base circle, where they lean by the full 30
            // degrees from the Z axis, so the Z part of their direction is cos 30, about 0.866.
            switch (type)
            {
                case ParticleSystemShapeType.Sphere: Assert.Equal(1f, Vector3.Dot(dir, Vector3.Normalize(p.position)), 3); break;
                case ParticleSystemShapeType.Circle: Assert.Equal(0f, p.position.Z); Assert.Equal(0f, dir.Z, 4); break;
                case ParticleSystemShapeType.Cone: Assert.Equal(0f, p.position.Z); Assert.Equal(MathF.Cos(30f * Mathx.Deg2Rad), dir.Z, 3); break;
            }
        }
    }

    [Fact]
    public void FixedSeed_RepeatsTheSameParticles_AndCopiesHaveTheirOwnSettings()
    {
        var template = GameObject.CreateTemplate("seeded");
        var src = template.AddComponent<ParticleSystem>();
        src.useAutoRandomSeed = false;
        src.randomSeed = 1234;
        // The sphere shape and the speed range below make positions and speeds depend on the
        // random sequence, so equal arrays mean that both copies drew the same numbers.
        src.shape.shapeType = ParticleSystemShapeType.Sphere;
        src.main.startSpeed = new MinMaxCurve(1f, 5f);
        var a = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        var b = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        a.Emit(20);
        b.Emit(20);
        Assert.Equal(Live(a), Live(b));

        // Changing one copy must reach neither its sibling nor the template. The 5 and 1 expected
        // below are the untouched defaults of duration and radius.
        b.main.duration = 9f;
        b.shape.radius = 3f;
        Assert.Equal(5f, a.main.duration);
        Assert.Equal(1f, a.shape.radius);
        Assert.Equal(5f, src.main.duration);
    }

    [Fact]
    public void PlayStopAndIsAlive_ReachChildSystems()
    {
        var root = NewSystem(p => p.main.playOnAwake = false);
        var child = new GameObject("child").AddComponent<ParticleSystem>();
        child.main.playOnAwake = false;
        child.emission.rateOverTime = 0f;
        child.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 3) });
        child.transform.SetParent(root.transform, false);

        // Play is called on the root alone; the child has to start through the hierarchy.
        root.Play();
        Assert.True(child.isPlaying);
        Frames(1, Dt);
        Assert.Equal(3, child.particleCount);
        // The first argument includes the children, so the child's three particles go as well and
        // the whole tree counts as dead.
        root.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.False(root.IsAlive());
        // One particle in the child is enough to keep the root alive, unless IsAlive is told to
        // leave the children out.
        child.Emit(1);
        Assert.True(root.IsAlive());
        Assert.False(root.IsAlive(false));
    }

    /// <summary>
    /// Ten frames of 0.1 s at 10 a second give 10 particles in real time, 5 at half speed, and none
    /// when time stands still. For an expected 0 the range runs from -1 to 0, so it still demands
    /// exactly 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0)]
    [InlineData(true, 0f, 10)]
    [InlineData(false, 0.5f, 5)]
    public void Simulation_RunsOnScaledTime_UnlessUnscaled(bool unscaled, float timeScale, int expected)
    {
        var ps = NewSystem(p => { p.main.useUnscaledTime = unscaled; p.emission.rateOverTime = 10f; p.main.duration = 100f; });
        Time.timeScale = timeScale;
        Frames(10, Dt);
        Assert.InRange(ps.particleCount, expected - 1, expected);
    }

    [Fact]
    public void DisablingTheObject_ClearsIt_AndEnablingPlaysAgainOnAwake()
    {
        var ps = NewSystem(p => p.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 4) }));
        Frames(2, Dt);
        // No frame runs before the next assertion, so the clearing has to happen during the call
        // itself.
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
        // The burst at time 0 fires again, which shows that the cycle restarted and did not resume
        // at 0.2 s.
        Frames(1, Dt);
        Assert.Equal(4, ps.particleCount);
    }

    [Fact]
    public void System_UnderACanvas_DrawsOnTheCanvas_AndElsewhereAsABlendedWorldRenderer()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // The template gets nothing but the particle system; the drawing component checked below
        // has to come with it, chosen by whether a canvas is above the copy.
        var template = GameObject.CreateTemplate("coins");
        template.AddComponent<ParticleSystem>();
        var onCanvas = EngineObject.Instantiate(template, canvas.transform).GetComponent<ParticleSystem>()!;
        var inWorld = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;

        Assert.NotNull(onCanvas.GetComponent<UIParticle>());
        // With raycasts off, the effect does not catch pointer input meant for the controls
        // beneath it.
        Assert.False(onCanvas.GetComponent<UIParticle>()!.raycastTarget);
        Assert.Null(inWorld.GetComponent<UIParticle>());
        var r = inWorld.GetComponent<ParticleSystemRenderer>()!;
        Assert.True(r.sharedMaterial!.IsTransparent);
        Assert.Equal(ShadowCastingMode.Off, r.shadowCastingMode);
    }

    /// <summary>
    /// One second at 10 times 9.81 must read as 98.1 in the particle's own units. Converting
    /// gravity through the canvas scale of 0.01 would put the result off by a factor of 100.
    /// </summary>
    [Fact]
    public void Gravity_OnACanvas_IsInTheSystemsOwnUnits()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var template = GameObject.CreateTemplate("coins");
        var src = template.AddComponent<ParticleSystem>();
        src.main.startSpeed = 0f;
        src.main.gravityModifier = 10f;
        src.emission.rateOverTime = 0f;
        var ps = EngineObject.Instantiate(template, canvas.transform).GetComponent<ParticleSystem>()!;
        ps.Emit(1);
        Frames(10, Dt);
        Assert.Equal(-98.1f, Live(ps)[0].velocity.Y, 2);
    }

    [Fact]
    public void RendererBounds_EncloseTheParticlesInTheWorld()
    {
        var ps = NewSystem(p => { p.main.startSpeed = 0f; p.main.startSize = 2f; });
        ps.transform.position = new Vector3(10, 0, 0);
        ps.Emit(1);
        var buf = Live(ps);
        // The position is local, so the emitter at x = 10 moves it to (10, 3, 0) in the world.
        // With one particle of size 2, the bounds are centred on it and reach 1 to each side.
        buf[0].position = new Vector3(0, 3, 0);
        ps.SetParticles(buf);
        var b = ps.GetComponent<ParticleSystemRenderer>()!.bounds;
        Assert.Equal(new Vector3(10, 3, 0), b.center);
        Assert.Equal(1f, b.extents.X, 4);
    }

    [Fact]
    public void Template_SetsModulesByName_AndKeepsTheDefaultsItDoesNotName()
    {
        const string json = """
            { "name": "gold", "components": [
              { "type": "ParticleSystem",
                "main": { "duration": 2, "loop": false, "startLifetime": { "mode": "TwoConstants", "constantMin": 1, "constantMax": 1.5 },
                          "startColor": { "color": "#FFD040FF" }, "simulationSpace": "World" },
                "emission": { "rateOverTime": { "constant": 0 }, "bursts": [ { "time": 0, "count": { "constant": 25 } } ] },
                "shape": { "shapeType": "Circle", "radius": 40 },
                "sizeOverLifetime": { "enabled": true, "size": { "mode": "Curve", "curve": { "keys": [ { "time": 0, "value": 1 }, { "time": 1, "value": 0.2 } ] } } } },
              { "type": "ParticleSystemRenderer", "blendMode": "Additive" } ] }
            """;
        var template = TemplateReader.ReadTemplate(json, "Effect/gold/gold")!;
        var ps = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        Frames(1, Dt);
        Assert.Equal(25, ps.particleCount);
        Assert.False(ps.main.loop);
        Assert.Equal(ParticleSystemSimulationSpace.World, ps.main.simulationSpace);
        // The JSON gives no maximum, so this is the default that must survive reading the other
        // fields of the same module.
        Assert.Equal(1000, ps.main.maxParticles);
        Assert.All(Live(ps), p => Assert.InRange(p.startLifetime, 1f, 1.5f));
        // The circle fills its disc here, so distances run from 0 to the radius of 40, with a
        // little room for rounding. The copy stands at the origin, so world positions can be
        // measured directly.
        Assert.All(Live(ps), p => { Assert.InRange(p.position.Length(), 0f, 40.001f); Assert.Equal(0f, p.position.Z); });
        Assert.Equal(new Color(1f, 0xD0 / 255f, 0x40 / 255f, 1f), Live(ps)[0].startColor);
        var size = ps.sizeOverLifetime.size;
        Assert.Equal(0.2f, size.Evaluate(1f), 4);   // the curve's multiplier keeps its default of 1
        Assert.Equal(ParticleBlendMode.Additive, ps.GetComponent<ParticleSystemRenderer>()!.blendMode);
    }

    /// <summary>
    /// Compares by distance because rotations and matrices leave small rounding errors. The
    /// constant hash code keeps the contract that vectors counted as equal share a hash; hashing
    /// the components would break it for near neighbours.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
