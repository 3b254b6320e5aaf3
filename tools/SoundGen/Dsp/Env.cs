namespace Slowfire.Tools.SoundGen.Dsp;

/// <summary>Envelope shapes as functions of time in seconds.</summary>
public static class Env
{
    /// <summary>Linear attack to 1, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static float AttackDecay(float t, float attack, float decay)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, hold at 1 until <paramref name="release"/> starts, then exponential release.</summary>
    public static float Gate(float t, float attack, float length, float release)
    {
        if (t < 0) return 0;
        float a = t < attack ? t / attack : 1f;
        return t < length ? a : a * MathF.Exp(-(t - length) / release);
    }

    /// <summary>Smooth 0→1 step between <paramref name="from"/> and <paramref name="to"/>.</summary>
    public static float Smooth(float t, float from, float to)
    {
        float x = Math.Clamp((t - from) / (to - from), 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Exponential glide from <paramref name="start"/> towards <paramref name="end"/>.</summary>
    public static float Glide(float t, float start, float end, float time) =>
        end + (start - end) * MathF.Exp(-t / time);

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
}
