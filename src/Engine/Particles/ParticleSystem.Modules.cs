using System.Numerics;

namespace Slowfire.Engine;

public sealed partial class ParticleSystem
{
    /// <summary>Timing, start values and space of the system.</summary>
    public sealed class MainModule
    {
        /// <summary>Length of one emission cycle, seconds.</summary>
        public float duration = 5f;
        public bool loop = true;
        public bool playOnAwake = true;
        /// <summary>Seconds after Play before emission starts.</summary>
        public float startDelay;
        public MinMaxCurve startLifetime = 5f;
        public MinMaxCurve startSpeed = 5f;
        public MinMaxCurve startSize = 1f;
        /// <summary>Degrees.</summary>
        public MinMaxCurve startRotation = 0f;
        /// <summary>Degrees per second.</summary>
        public MinMaxCurve startRotationSpeed = 0f;
        public MinMaxGradient startColor = Color.white;
        /// <summary>Share of world gravity (0, −9.81, 0) applied to each particle.</summary>
        public float gravityModifier;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public ParticleSystemScalingMode scalingMode = ParticleSystemScalingMode.Local;
        public float simulationSpeed = 1f;
        /// <summary>Simulate on real time, so the effect runs on while the game is slowed or paused.</summary>
        public bool useUnscaledTime;
        public int maxParticles = 1000;

        internal MainModule Copy()
        {
            var m = (MainModule)MemberwiseClone();
            m.startLifetime = startLifetime.Copy();
            m.startSpeed = startSpeed.Copy();
            m.startSize = startSize.Copy();
            m.startRotation = startRotation.Copy();
            m.startRotationSpeed = startRotationSpeed.Copy();
            m.startColor = startColor.Copy();
            return m;
        }
    }

    /// <summary>How many particles are born: a rate per second over the cycle plus bursts at set times.</summary>
    public sealed class EmissionModule
    {
        public bool enabled = true;
        public MinMaxCurve rateOverTime = 10f;
        public Burst[] bursts = Array.Empty<Burst>();

        public int burstCount => bursts.Length;

        public void SetBursts(Burst[] list) => bursts = (Burst[])(list ?? throw new ArgumentNullException(nameof(list))).Clone();

        internal EmissionModule Copy() => new() { enabled = enabled, rateOverTime = rateOverTime.Copy(), bursts = (Burst[])bursts.Clone() };
    }

    /// <summary>Where particles start and which way they fly; see <see cref="ParticleSystemShapeType"/>.</summary>
    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        public float radius = 1f;
        /// <summary>Cone half-angle, degrees.</summary>
        public float angle = 25f;
        /// <summary>Share of the radius particles start in, from the rim inward: 0 the surface only, 1 the whole volume.</summary>
        public float radiusThickness = 1f;
        /// <summary>Sector of a circle or cone base used, degrees.</summary>
        public float arc = 360f;
        /// <summary>Shape frame relative to the emitter.</summary>
        public Vector3 position;
        /// <summary>Euler degrees.</summary>
        public Vector3 rotation;
        public Vector3 scale = Vector3.One;
        /// <summary>Fly in random directions instead of the shape's own.</summary>
        public bool randomDirection;

        internal ShapeModule Copy() => (ShapeModule)MemberwiseClone();
    }

    /// <summary>Tints each particle by a colour over its life (start colour × this).</summary>
    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;
        public MinMaxGradient color = new Gradient();

        internal ColorOverLifetimeModule Copy() => new() { enabled = enabled, color = color.Copy() };
    }

    /// <summary>Scales each particle by a factor over its life (start size × this).</summary>
    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;
        public MinMaxCurve size = new(1f, AnimationCurve.Linear(0f, 1f, 1f, 1f));

        internal SizeOverLifetimeModule Copy() => new() { enabled = enabled, size = size.Copy() };
    }

    /// <summary>
    /// A number of particles emitted at once, <see cref="time"/> seconds into the cycle; repeated
    /// <see cref="cycleCount"/> times (0 = every <see cref="repeatInterval"/> for the rest of the cycle).
    /// </summary>
    public struct Burst
    {
        public float time;
        public MinMaxCurve count;
        public int cycleCount;
        public float repeatInterval;
        /// <summary>Chance 0..1 that each cycle of the burst fires.</summary>
        public float probability;

        public Burst() { count = 30f; cycleCount = 1; repeatInterval = 0.01f; probability = 1f; }

        public Burst(float time, short count) : this() { this.time = time; this.count = count; }

        public Burst(float time, short minCount, short maxCount) : this() { this.time = time; count = new MinMaxCurve(minCount, maxCount); }

        public Burst(float time, short count, int cycleCount, float repeatInterval) : this(time, count)
        {
            this.cycleCount = cycleCount;
            this.repeatInterval = repeatInterval;
        }

        public short minCount => (short)count.constantMin;
        public short maxCount => (short)count.constantMax;
    }
}
