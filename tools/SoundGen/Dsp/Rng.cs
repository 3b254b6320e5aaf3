namespace Slowfire.Tools.SoundGen.Dsp;

/// <summary>Small seeded generator (xorshift64*) so every run writes byte-identical files.</summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public ulong NextULong()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextULong() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>White noise sample, uniform in [-1, 1).</summary>
    public float Noise() => Next() * 2f - 1f;
}
