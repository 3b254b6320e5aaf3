using Slowfire.Tools.SoundGen.Dsp;

namespace Slowfire.Tools.SoundGen.Sounds;

/// <summary>What bullets do when they arrive: a body hit, a ricochet off a wall, and the final kill.</summary>
public static class Impacts
{
    /// <summary>A dull, meaty thwack: low thump, a squelchy band of noise sweeping down, a short slap.</summary>
    public static Track BodyHit(int rate)
    {
        var rng = new Rng(301);
        var thump = new Osc(rate);
        var squelch = new Biquad(FilterKind.BandPass, rate, 1200f, 2.2f);
        var slap = new Biquad(FilterKind.HighPass, rate, 2500f);
        var track = new Track(rate, 0.7f).Render(t =>
        {
            float n = rng.Noise();
            float a = thump.Sine(Env.Glide(t, 150f, 52f, 0.03f)) * Env.AttackDecay(t, 0.001f, 0.07f) * 1.1f;
            squelch.Set(Env.Glide(t, 1400f, 280f, 0.04f), 2.2f);
            float b = squelch.Process(n) * Env.AttackDecay(t, 0.002f, 0.05f) * 1.6f;
            float c = slap.Process(n) * Env.AttackDecay(t, 0.0003f, 0.003f) * 0.6f;
            return a + b + c;
        });
        track.SoftClip(2.5f);
        Reverb.Apply(track, 0.2f, 0.6f, 0.08f);
        return track.Finish(0.85f);
    }

    /// <summary>A hard tick on the wall and the whining "pyeew" of the bullet glancing away.</summary>
    public static Track Ricochet(int rate)
    {
        var rng = new Rng(302);
        var tickHp = new Biquad(FilterKind.HighPass, rate, 2200f);
        var ping1 = new Osc(rate);
        var ping2 = new Osc(rate);
        var whine = new Osc(rate);
        var wobble = new Osc(rate);
        var air = new Biquad(FilterKind.BandPass, rate, 2500f, 9f);
        var track = new Track(rate, 1.3f).Render(t =>
        {
            float n = rng.Noise();
            float tick = tickHp.Process(n) * Env.AttackDecay(t, 0.0003f, 0.006f) * 1.2f;
            float ping = (ping1.Sine(3350f) + 0.6f * ping2.Sine(5120f)) * Env.AttackDecay(t, 0.0005f, 0.03f) * 0.3f;
            float tw = t - 0.012f;
            float f = Env.Glide(MathF.Max(tw, 0), 3000f, 800f, 0.25f) * (1f + 0.015f * wobble.Sine(27f));
            float wEnv = tw < 0 ? 0 : Env.AttackDecay(tw, 0.015f, 0.16f);
            air.Set(f, 9f);
            float whineV = (whine.Sine(f) * 0.5f + air.Process(n) * 2.5f) * wEnv;
            return tick + ping + whineV;
        });
        Reverb.Apply(track, 0.5f, 0.4f, 0.22f);
        return track.Finish(0.8f);
    }

    /// <summary>
    /// The last enemy falls: a deep slowed-down boom, a downward whoosh, and a bright rising "ting"
    /// that says the level is done.
    /// </summary>
    public static Track LastKill(int rate)
    {
        var rng = new Rng(303);
        var boom = new Osc(rate);
        var whoosh = new Biquad(FilterKind.BandPass, rate, 2000f, 1.2f);
        var track = new Track(rate, 2.6f).Render(t =>
        {
            float a = boom.Sine(Env.Glide(t, 90f, 34f, 0.08f)) * Env.AttackDecay(t, 0.002f, 0.35f) * 1.2f;
            whoosh.Set(Env.Glide(t, 3500f, 250f, 0.25f), 1.2f);
            float b = whoosh.Process(rng.Noise()) * Env.AttackDecay(t, 0.01f, 0.3f) * 1.4f;
            return a + b;
        });
        track.SoftClip(2f);
        float[] notes = [76f, 83f, 88f]; // E5, B5, E6
        for (int i = 0; i < notes.Length; i++)
            track.Mix(Instruments.Bell(rate, Env.MidiToHz(notes[i]), 0.5f, 0.28f, 0.7f), 0.18f + i * 0.07f);
        Reverb.Apply(track, 0.8f, 0.4f, 0.3f);
        return track.Finish(0.85f);
    }
}
