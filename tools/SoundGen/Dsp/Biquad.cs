/*
 * Turns a filter kind, frequency, q and gain into five normalised coefficients, then filters one
 * sample per Process call. The constructor calls Set, so the filter is ready at once; later Set
 * calls replace the coefficients and leave _z1 and _z2 alone. Output depends on that history, so
 * an instance must serve one signal, fed in order.
 */
namespace Slowfire.Tools.SoundGen.Dsp;

public enum FilterKind { LowPass, HighPass, BandPass, Peak }

/// <summary>
/// Second-order filter (audio-EQ cookbook coefficients, transposed direct form II).
/// <see cref="Set"/> may be called every sample for sweeps; the state carries over.
/// </summary>
public sealed class Biquad
{
    private readonly FilterKind _kind;
    private readonly int _rate;
    private float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public Biquad(FilterKind kind, int sampleRate, float frequency, float q = 0.7071f, float gainDb = 0f)
    {
        _kind = kind;
        _rate = sampleRate;
        Set(frequency, q, gainDb);
    }

    public void Set(float frequency, float q = 0.7071f, float gainDb = 0f)
    {
        // At 44100 Hz the ceiling is 19845 Hz, which keeps w below pi and the sine in alpha
        // positive.
        float f = Math.Clamp(frequency, 10f, _rate * 0.45f);
        float w = 2f * MathF.PI * f / _rate;
        float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * q);
        float b0, b1, b2, a0, a1, a2;
        switch (_kind)
        {
            case FilterKind.LowPass:
                b1 = 1 - cos; b0 = b2 = b1 / 2; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterKind.HighPass:
                b1 = -(1 + cos); b0 = b2 = (1 + cos) / 2; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterKind.BandPass: // constant 0 dB peak gain
                b0 = alpha; b1 = 0; b2 = -alpha; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            default:
                // The centre gain is a squared, hence 40 and not 20: 12 dB gives a = 2 and a gain
                // of 4.
                float a = MathF.Pow(10f, gainDb / 40f);
                b0 = 1 + alpha * a; b1 = -2 * cos; b2 = 1 - alpha * a;
                a0 = 1 + alpha / a; a1 = -2 * cos; a2 = 1 - alpha / a;
                break;
        }
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        // Reads the old _z2, so it must run before the next line.
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}
