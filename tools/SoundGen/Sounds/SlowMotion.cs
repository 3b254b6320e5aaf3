using Slowfire.Tools.SoundGen.Dsp;

namespace Slowfire.Tools.SoundGen.Sounds;

/// <summary>
/// The slow-motion bed: breathing wind, a low beating drone and a soft heartbeat. Everything is periodic
/// in the loop length (oscillators run whole cycles, the noise is filtered circularly), so the file
/// loops without a seam; the loop point sits at a silent moment of the breath so starting it never clicks.
/// </summary>
public static class SlowMotion
{
    public static Track Loop(int rate, float seconds)
    {
        int n = (int)(rate * seconds);
        float length = (float)n / rate;
        var rng = new Rng(801);
        var noise = new float[n];
        for (int i = 0; i < n; i++) noise[i] = rng.Noise();

        var track = new Track(rate, length);
        var wind = new Biquad(FilterKind.BandPass, rate, 400f, 0.9f);
        var windHi = new Biquad(FilterKind.BandPass, rate, 1500f, 2.5f);
        var rumble = new Biquad(FilterKind.LowPass, rate, 160f, 0.8f);
        // Two passes over the same noise: the second starts from the filter state the first ended in,
        // so the output at the end flows into the output at the start.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / rate;
                float breath = Sin2(t, length / 2f);
                float slow = Sin2(t, length);
                wind.Set(180f + 650f * breath, 0.9f);
                windHi.Set(650f + 1300f * breath, 2.5f);
                float v = wind.Process(noise[i]) * breath * 0.9f
                          + windHi.Process(noise[i]) * breath * breath * 0.25f
                          + rumble.Process(noise[i]) * slow * 1.4f;
                if (pass == 1) track.Samples[i] = v;
            }
        }

        // Whole numbers of cycles per loop keep the drone seamless; 55 against 55.25 Hz beats slowly.
        float Cycles(float hz) => MathF.Round(hz * length) / length;
        var d1 = new Osc(rate);
        var d2 = new Osc(rate);
        var d3 = new Osc(rate);
        var d4 = new Osc(rate);
        float f1 = Cycles(55f), f2 = Cycles(55.25f), f3 = Cycles(82.5f), f4 = Cycles(110f);
        track.Render(t =>
        {
            float swell = 0.8f + 0.2f * MathF.Cos(2f * MathF.PI * t / length);
            return (d1.Sine(f1) * 0.35f + d2.Sine(f2) * 0.35f + d3.Sine(f3) * 0.12f + d4.Sine(f4) * 0.08f) * swell;
        });

        var beat = Heartbeat(rate);
        float half = length / 2f;
        for (int k = 0; k < 2; k++)
        {
            track.Mix(beat, k * half + half * 0.47f, 0.9f, wrap: true);
            track.Mix(beat, k * half + half * 0.47f + 0.24f, 0.6f, wrap: true);
        }
        return track.RemoveDc().Normalize(0.6f);
    }

    private static float Sin2(float t, float period)
    {
        float s = MathF.Sin(MathF.PI * t / period);
        return s * s;
    }

    private static Track Heartbeat(int rate)
    {
        var o = new Osc(rate);
        var lp = new Biquad(FilterKind.LowPass, rate, 200f);
        return new Track(rate, 0.35f).Render(t =>
            lp.Process(o.Sine(Env.Glide(t, 75f, 42f, 0.04f))) * Env.AttackDecay(t, 0.006f, 0.08f))
            .FadeEdges(0.002f, 0.05f);
    }
}
