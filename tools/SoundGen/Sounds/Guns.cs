/*
 * Synthesises gun shots from parameter sets. Render runs one noise stream and one sine through
 * per-layer filters and envelopes, sums them, saturates the sum and adds the room. Single finishes
 * one such shot, while Spread mixes three raw pellets and a zap, then applies one shared reverb
 * and one Finish. Filters, oscillators and the generator are created per call and carry state
 * between samples, so a seed and rate fix the result.
 */
using Slowfire.Tools.SoundGen.Dsp;

namespace Slowfire.Tools.SoundGen.Sounds;

/// <summary>
/// Gun shots built from layers: a bright crack (the muzzle blast transient), a noise body whose
/// low-pass closes as it decays, a pitch-dropping low thump, an optional metallic ring, and a room tail.
/// </summary>
public static class Guns
{
    /// <summary>
    /// Lengths and decays are in seconds, frequencies in Hz, gains linear. Decays and Drive are
    /// used as divisors and must be above zero; a gain of 0 silences its layer and a Room of 0
    /// skips the reverb.
    /// </summary>
    public sealed record Shot(
        float Length,
        float CrackGain, float CrackHighPass, float CrackDecay,
        float BodyGain, float BodyOpen, float BodyClose, float BodyDecay,
        float ThumpGain, float ThumpFrom, float ThumpTo, float ThumpDecay,
        float RingGain, float RingFreq, float RingDecay,
        float TailGain, float TailLowPass, float TailDecay,
        float Room, float Drive);

    public static readonly Shot Pistol = new(
        Length: 1.0f,
        CrackGain: 0.9f, CrackHighPass: 2500f, CrackDecay: 0.004f,
        BodyGain: 1.0f, BodyOpen: 7000f, BodyClose: 900f, BodyDecay: 0.035f,
        ThumpGain: 0.8f, ThumpFrom: 190f, ThumpTo: 70f, ThumpDecay: 0.045f,
        RingGain: 0.08f, RingFreq: 3100f, RingDecay: 0.05f,
        TailGain: 0.25f, TailLowPass: 2200f, TailDecay: 0.09f,
        Room: 0.35f, Drive: 2.2f);

    public static readonly Shot Revolver = new(
        Length: 1.4f,
        CrackGain: 1.0f, CrackHighPass: 1800f, CrackDecay: 0.006f,
        BodyGain: 1.2f, BodyOpen: 6000f, BodyClose: 500f, BodyDecay: 0.06f,
        ThumpGain: 1.2f, ThumpFrom: 140f, ThumpTo: 48f, ThumpDecay: 0.09f,
        RingGain: 0.22f, RingFreq: 2450f, RingDecay: 0.12f,
        TailGain: 0.45f, TailLowPass: 1500f, TailDecay: 0.18f,
        Room: 0.55f, Drive: 3.0f);

    public static readonly Shot Smg = new(
        Length: 0.8f,
        CrackGain: 0.8f, CrackHighPass: 3500f, CrackDecay: 0.003f,
        BodyGain: 0.9f, BodyOpen: 8000f, BodyClose: 1400f, BodyDecay: 0.022f,
        ThumpGain: 0.55f, ThumpFrom: 230f, ThumpTo: 95f, ThumpDecay: 0.028f,
        RingGain: 0.1f, RingFreq: 4200f, RingDecay: 0.03f,
        TailGain: 0.18f, TailLowPass: 2600f, TailDecay: 0.06f,
        Room: 0.25f, Drive: 2.0f);

    public static readonly Shot Rifle = new(
        Length: 1.6f,
        CrackGain: 1.4f, CrackHighPass: 3000f, CrackDecay: 0.005f,
        BodyGain: 1.1f, BodyOpen: 9000f, BodyClose: 700f, BodyDecay: 0.05f,
        ThumpGain: 1.1f, ThumpFrom: 160f, ThumpTo: 42f, ThumpDecay: 0.1f,
        RingGain: 0.06f, RingFreq: 1900f, RingDecay: 0.09f,
        TailGain: 0.6f, TailLowPass: 1200f, TailDecay: 0.28f,
        Room: 0.55f, Drive: 3.2f);

    public static readonly Shot Shotgun = new(
        Length: 1.6f,
        CrackGain: 0.9f, CrackHighPass: 1500f, CrackDecay: 0.008f,
        BodyGain: 1.6f, BodyOpen: 5000f, BodyClose: 350f, BodyDecay: 0.09f,
        ThumpGain: 1.5f, ThumpFrom: 110f, ThumpTo: 36f, ThumpDecay: 0.14f,
        RingGain: 0.05f, RingFreq: 1600f, RingDecay: 0.1f,
        TailGain: 0.7f, TailLowPass: 900f, TailDecay: 0.3f,
        Room: 0.55f, Drive: 3.6f);

    /// <summary>Lighter shot used three times, slightly detuned, for the spread gun.</summary>
    private static readonly Shot SpreadPellet = new(
        Length: 0.9f,
        CrackGain: 0.7f, CrackHighPass: 2800f, CrackDecay: 0.003f,
        BodyGain: 0.8f, BodyOpen: 7500f, BodyClose: 1100f, BodyDecay: 0.03f,
        ThumpGain: 0.7f, ThumpFrom: 200f, ThumpTo: 80f, ThumpDecay: 0.04f,
        RingGain: 0.0f, RingFreq: 3000f, RingDecay: 0.03f,
        TailGain: 0.2f, TailLowPass: 2000f, TailDecay: 0.08f,
        Room: 0.0f, Drive: 2.0f);

    /// <summary>
    /// Returns the shot without normalising or trimming it, so that Spread can balance pellets
    /// before the final level is set.
    /// </summary>
    public static Track Render(Shot s, int rate, ulong seed)
    {
        var rng = new Rng(seed);
        var crackHp = new Biquad(FilterKind.HighPass, rate, s.CrackHighPass, 0.8f);
        var body = new Biquad(FilterKind.LowPass, rate, s.BodyOpen, 0.9f);
        var tailLp = new Biquad(FilterKind.LowPass, rate, s.TailLowPass, 0.7f);
        var tailHp = new Biquad(FilterKind.HighPass, rate, 120f, 0.7f);
        var ring = new Biquad(FilterKind.BandPass, rate, s.RingFreq, 18f);
        var thump = new Osc(rate);
        var track = new Track(rate, s.Length).Render(t =>
        {
            // Drawn once per sample and shared, so crack, body, ring and tail are differently
            // filtered views of the same noise. A second draw would change the sequence and so the
            // sound of every seed.
            float n = rng.Noise();
            float crack = crackHp.Process(n) * Env.AttackDecay(t, 0.0004f, s.CrackDecay) * s.CrackGain;
            // The cutoff falls more slowly than the level, by the factor 1.5. For Pistol the time
            // constant is 0.0525 s, and at that moment the cutoff is 900 + 6100 * 0.37, about 3140
            // Hz.
            body.Set(Env.Glide(t, s.BodyOpen, s.BodyClose, s.BodyDecay * 1.5f), 0.9f);
            float bodyV = body.Process(n) * Env.AttackDecay(t, 0.0008f, s.BodyDecay) * s.BodyGain;
            float thumpV = thump.Sine(Env.Glide(t, s.ThumpFrom, s.ThumpTo, 0.025f))
                           * Env.AttackDecay(t, 0.001f, s.ThumpDecay) * s.ThumpGain;
            // A q of 18 lets only a narrow slice of the noise through, so the factor 6 brings the
            // ring up to a usable level.
            float ringV = ring.Process(n) * Env.AttackDecay(t, 0.001f, s.RingDecay) * s.RingGain * 6f;
            // The 12 ms fade-in keeps the tail from blurring the crack, and the 120 Hz high-pass
            // leaves the lows to the thump.
            float tail = tailHp.Process(tailLp.Process(n)) * Env.Smooth(t, 0f, 0.012f)
                         * MathF.Exp(-t / s.TailDecay) * s.TailGain;
            return crack + bodyV + thumpV + ringV + tail;
        });
        // Saturating before the reverb keeps the room tail itself undistorted. The output stays
        // within 1 / Drive, about 0.45 for Pistol, and Finish later restores the level.
        track.SoftClip(s.Drive);
        if (s.Room > 0) Reverb.Apply(track, s.Room, 0.45f, 0.22f);
        return track;
    }

    public static Track Single(Shot s, int rate, ulong seed) =>
        Render(s, rate, seed).Finish(0.89f);

    /// <summary>Three quick pellets plus a short energy zap: the sound of the three-bullet spread gun.</summary>
    public static Track Spread(int rate, ulong seed)
    {
        var track = new Track(rate, 1.3f);
        float[] at = [0f, 0.032f, 0.061f];
        float[] pitch = [1.0f, 1.12f, 0.9f];
        for (int i = 0; i < 3; i++)
        {
            // The copy leaves SpreadPellet unchanged. Only thump and body move with the pitch: at
            // 1.12 the thump falls from 224 to 89.6 Hz.
            var p = SpreadPellet with
            {
                ThumpFrom = SpreadPellet.ThumpFrom * pitch[i],
                ThumpTo = SpreadPellet.ThumpTo * pitch[i],
                BodyOpen = SpreadPellet.BodyOpen * pitch[i],
            };
            // Each pellet gets its own seed, otherwise the three would carry identical noise and
            // sound like an echo.
            track.Mix(Render(p, rate, seed + (ulong)i * 7919), at[i], i == 0 ? 1f : 0.8f);
        }
        var zap = new Osc(rate);
        var zapLp = new Biquad(FilterKind.LowPass, rate, 3000f, 1.2f);
        var zapTrack = new Track(rate, 0.25f).Render(t =>
        {
            float f = Env.Glide(t, 1500f, 260f, 0.05f);
            zapLp.Set(Env.Glide(t, 5000f, 800f, 0.06f), 1.5f);
            return zapLp.Process(zap.Square(f, 0.3f)) * Env.AttackDecay(t, 0.002f, 0.05f) * 0.18f;
        });
        track.Mix(zapTrack, 0.004f);
        // The pellets have Room 0, so this single pass places them and the zap in the same space.
        Reverb.Apply(track, 0.5f, 0.45f, 0.2f);
        return track.Finish(0.89f);
    }
}
