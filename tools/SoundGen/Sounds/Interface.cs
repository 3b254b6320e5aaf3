/*
 * Builds short interface sounds from sines, filtered noise bursts and bell notes. The simple
 * clicks are rendered and finished directly, while the richer sounds mix helper notes into a
 * longer track, usually add reverb, and then call Finish to set the peak and trim the tail. Noise
 * seeds are constants, so a given rate reproduces the same samples.
 */
using Slowfire.Tools.SoundGen.Dsp;

namespace Slowfire.Tools.SoundGen.Sounds;

/// <summary>Short interface sounds: buttons, coins, the continue count-down and picking up a gun.</summary>
public static class Interface
{
    /// <summary>Soft round "pop": a sine that drops in pitch, with a faint tick on top.</summary>
    public static Track ClickPop(int rate)
    {
        var rng = new Rng(401);
        var o = new Osc(rate);
        var hp = new Biquad(FilterKind.HighPass, rate, 4000f);
        return new Track(rate, 0.15f).Render(t =>
            o.Sine(Env.Glide(t, 1250f, 520f, 0.012f)) * Env.AttackDecay(t, 0.001f, 0.022f)
            + hp.Process(rng.Noise()) * Env.AttackDecay(t, 0.0002f, 0.0015f) * 0.35f)
            .Finish(0.6f);
    }

    /// <summary>Wooden "tock": two resonant partials and a low body, very short.</summary>
    public static Track ClickTock(int rate)
    {
        var rng = new Rng(402);
        var hi = new Biquad(FilterKind.BandPass, rate, 1750f, 14f);
        var mid = new Biquad(FilterKind.BandPass, rate, 2900f, 12f);
        var body = new Osc(rate);
        return new Track(rate, 0.15f).Render(t =>
        {
            // A burst of about 2 ms strikes the two resonant filters, which go on ringing after
            // it; that ringing is the wooden tone.
            float n = rng.Noise() * Env.AttackDecay(t, 0.0002f, 0.002f);
            return hi.Process(n) * 6f * Env.AttackDecay(t, 0.0003f, 0.03f)
                   + mid.Process(n) * 3f
                   + body.Sine(Env.Glide(t, 800f, 600f, 0.01f)) * Env.AttackDecay(t, 0.001f, 0.014f) * 0.5f;
        }).Finish(0.6f);
    }

    /// <summary>One coin note: bell partials with the upper ones dying first.</summary>
    private static Track CoinNote(int rate, float hz, float decay, float gain)
    {
        // Each partial needs its own oscillator, since a call advances the phase.
        var o = new[] { new Osc(rate), new Osc(rate), new Osc(rate), new Osc(rate) };
        // Five decay times bring the fundamental down to about 0.007, so the closing fade has
        // little left to remove.
        return new Track(rate, decay * 5f).Render(t =>
            (o[0].Sine(hz) * Env.AttackDecay(t, 0.0015f, decay)
             + o[1].Sine(hz * 2f) * Env.AttackDecay(t, 0.001f, decay * 0.5f) * 0.4f
             + o[2].Sine(hz * 3f) * Env.AttackDecay(t, 0.001f, decay * 0.3f) * 0.2f
             + o[3].Sine(hz * 4.2f) * Env.AttackDecay(t, 0.0008f, decay * 0.15f) * 0.12f) * gain)
            .FadeEdges(0.0005f, 0.02f);
    }

    /// <summary>The classic two-note coin chime (B5 then E6).</summary>
    public static Track Coin(int rate)
    {
        // Mix and the reverb cannot lengthen a track, so room for the tail is reserved here. The
        // second note ends at 0.865 s, and Finish cuts what stays below its floor.
        var track = new Track(rate, 1.1f);
        track.Mix(CoinNote(rate, Env.MidiToHz(83), 0.05f, 0.8f), 0f);
        track.Mix(CoinNote(rate, Env.MidiToHz(88), 0.16f, 1f), 0.065f);
        Reverb.Apply(track, 0.4f, 0.3f, 0.18f);
        return track.Finish(0.7f);
    }

    /// <summary>A shower of coins rising up a major pentatonic, capped by a sparkle.</summary>
    public static Track CoinsCollect(int rate)
    {
        var rng = new Rng(403);
        var track = new Track(rate, 2.3f);
        int[] scale = [76, 78, 80, 83, 85, 88, 90, 92, 95, 97]; // E major pentatonic, rising
        for (int i = 0; i < scale.Length; i++)
        {
            // The jitter is at most 8 ms either way against a 75 ms step, so the notes keep their
            // rising order. The first may fall before zero, which the Max below prevents.
            float at = i * 0.075f + rng.Range(-0.008f, 0.008f);
            // Later notes ring longer and louder: decay grows from 0.07 to 0.16 s and gain from
            // 0.55 to 0.91.
            track.Mix(CoinNote(rate, Env.MidiToHz(scale[i]), 0.07f + 0.01f * i, 0.55f + 0.04f * i), MathF.Max(0, at));
        }
        var sparkle = new Osc[] { new(rate), new(rate), new(rate) };
        var trem = new Osc(rate);
        // The tremolo moves the level between 0.5 and 1 of its envelope, 18 times a second.
        var tail = new Track(rate, 0.8f).Render(t =>
            (sparkle[0].Sine(Env.MidiToHz(100)) + sparkle[1].Sine(Env.MidiToHz(104)) * 0.7f + sparkle[2].Sine(Env.MidiToHz(107)) * 0.5f)
            * Env.AttackDecay(t, 0.01f, 0.18f) * (0.75f + 0.25f * trem.Sine(18f)) * 0.18f).FadeEdges(0.001f, 0.05f);
        // Enters about 0.1 s after the last coin starts, while that coin is still ringing.
        track.Mix(tail, 0.78f);
        Reverb.Apply(track, 0.55f, 0.3f, 0.22f);
        return track.Finish(0.75f);
    }

    /// <summary>Count-down tick: a crisp wood tick with a short A5 beep, urgent but not harsh.</summary>
    public static Track CountdownTick(int rate)
    {
        var track = ClickTock(rate);
        var beep = new Osc(rate);
        var beep2 = new Osc(rate);
        var tone = new Track(rate, 0.22f).Render(t =>
            (beep.Sine(880f) + 0.25f * beep2.Sine(1760f)) * Env.AttackDecay(t, 0.003f, 0.05f) * 0.5f)
            .FadeEdges(0.001f, 0.04f);
        // A new track is needed because ClickTock returns at most about 0.15 s, and Mix would drop
        // the part of the 0.22 s beep beyond that.
        var outTrack = new Track(rate, 0.35f);
        outTrack.Mix(track, 0f, 0.9f);
        outTrack.Mix(tone, 0.004f);
        return outTrack.Finish(0.65f);
    }

    /// <summary>Metallic "chk-chk" of a gun being racked, then a small rewarding blip.</summary>
    public static Track GunPickup(int rate)
    {
        var track = new Track(rate, 1.0f);
        // The second click is lower in pitch and has a heavier body, so the pair sounds like two
        // movements and not a repeat.
        track.Mix(MechClick(rate, 501, 1f, 0.9f), 0f);
        track.Mix(MechClick(rate, 502, 0.8f, 1.15f), 0.115f);
        track.Mix(Instruments.Bell(rate, Env.MidiToHz(79), 0.06f, 0.22f, 0.6f), 0.2f);
        track.Mix(Instruments.Bell(rate, Env.MidiToHz(86), 0.1f, 0.22f, 0.6f), 0.255f);
        Reverb.Apply(track, 0.3f, 0.5f, 0.12f);
        return track.Finish(0.8f);
    }

    /// <summary>
    /// Pitch shifts the four noise filters but not the body sine, and weight scales only that sine.
    /// </summary>
    private static Track MechClick(int rate, ulong seed, float pitch, float weight)
    {
        var rng = new Rng(seed);
        var bp = new Biquad(FilterKind.BandPass, rate, 3200f * pitch, 2.5f);
        var r1 = new Biquad(FilterKind.BandPass, rate, 2150f * pitch, 25f);
        var r2 = new Biquad(FilterKind.BandPass, rate, 3480f * pitch, 25f);
        var r3 = new Biquad(FilterKind.BandPass, rate, 5350f * pitch, 25f);
        var body = new Osc(rate);
        return new Track(rate, 0.12f).Render(t =>
        {
            float n = rng.Noise();
            float burst = n * Env.AttackDecay(t, 0.0002f, 0.004f);
            // A q of 25 makes each filter ring for a few milliseconds after the burst. The factor
            // 5 makes up for the little noise energy such narrow bands let through.
            float metal = (r1.Process(burst) + r2.Process(burst) * 0.8f + r3.Process(burst) * 0.6f) * 5f;
            return bp.Process(burst) * 1.3f + metal
                   + body.Sine(Env.Glide(t, 260f, 140f, 0.01f)) * Env.AttackDecay(t, 0.001f, 0.015f) * 0.7f * weight;
        }).FadeEdges(0.0003f, 0.02f);
    }
}
