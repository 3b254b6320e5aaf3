namespace Slowfire.Tools.SoundGen.Dsp;

/// <summary>Phase-accumulating oscillator; frequency may change every sample (pitch sweeps stay continuous).</summary>
public sealed class Osc
{
    private readonly float _rate;
    private float _phase;

    public Osc(int sampleRate, float startPhase = 0f)
    {
        _rate = sampleRate;
        _phase = startPhase;
    }

    private float Advance(float frequency)
    {
        float p = _phase;
        _phase += frequency / _rate;
        _phase -= MathF.Floor(_phase);
        return p;
    }

    public float Sine(float frequency) => MathF.Sin(2f * MathF.PI * Advance(frequency));

    /// <summary>Sine with an added phase offset in radians (phase modulation, the basis of FM voices).</summary>
    public float Sine(float frequency, float phaseOffset) =>
        MathF.Sin(2f * MathF.PI * Advance(frequency) + phaseOffset);

    public float Triangle(float frequency)
    {
        float p = Advance(frequency);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    /// <summary>Band-limited sawtooth (PolyBLEP), so high notes do not alias.</summary>
    public float Saw(float frequency)
    {
        float dt = frequency / _rate;
        float p = Advance(frequency);
        return 2f * p - 1f - PolyBlep(p, dt);
    }

    /// <summary>Band-limited pulse with the given duty cycle (PolyBLEP).</summary>
    public float Square(float frequency, float duty = 0.5f)
    {
        float dt = frequency / _rate;
        float p = Advance(frequency);
        float s = p < duty ? 1f : -1f;
        s += PolyBlep(p, dt);
        float q = p - duty;
        q -= MathF.Floor(q);
        s -= PolyBlep(q, dt);
        return s;
    }

    private static float PolyBlep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }
}
