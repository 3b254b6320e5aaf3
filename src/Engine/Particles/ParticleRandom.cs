using System.Numerics;

namespace Slowfire.Engine;

/// <summary>A small xorshift generator: the same seed gives the same particles on every machine and run.</summary>
internal struct ParticleRandom
{
    private uint mState;

    public ParticleRandom(uint seed) => mState = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        uint x = mState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return mState = x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * Next01();

    public Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f), phi = Next01() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    /// <summary>A well-mixed seed from a counter.</summary>
    public static uint Hash(uint n)
    {
        uint h = n * 0x9E3779B1u + 0x7F4A7C15u;
        h ^= h >> 16;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        return h == 0 ? 1u : h;
    }

    /// <summary>A fixed 0..1 value for a seed and channel.</summary>
    public static float Hash01(uint seed, uint channel)
    {
        uint h = seed * 0x9E3779B1u ^ channel * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h >> 8) * (1f / 16777216f);
    }
}
