/*
 * Builds pitched and percussive notes by creating fresh oscillators, filters and generators, then
 * letting Track.Render call a per-sample function in time order. That order matters, because phase
 * and filter memory carry over from one sample to the next. Voices with a length parameter
 * allocate extra time after it for the release. Velocity scales the finished sample, so it changes
 * loudness but not timbre.
 */
using Slowfire.Tools.SoundGen.Dsp;

namespace Slowfire.Tools.SoundGen.Sounds;

/// <summary>Note voices shared by the jingles and the music loop. Each returns one note as its own track.</summary>
public static class Instruments
{
    /// <summary>Two-operator FM bell / electric piano: bright attack that mellows as the index decays.</summary>
    public static Track Bell(int rate, float hz, float length, float velocity = 1f, float brightness = 1f)
    {
        var car = new Osc(rate);
        var mod = new Osc(rate);
        var shimmer = new Osc(rate);
        return new Track(rate, length + 0.6f).Render(t =>
        {
            // The second factor makes the note die away even while the gate is held, and more
            // slowly for long notes: a length of 0.5 gives a time constant of 0.725 s.
            float env = Env.Gate(t, 0.003f, length, 0.18f) * MathF.Exp(-t / (0.6f + 0.25f * length));
            // Modulation depth in radians, falling from 2.6 to 0.4 at brightness 1. A larger index
            // means stronger overtones, which is why the attack is the brightest part.
            float index = brightness * (0.4f + 2.2f * MathF.Exp(-t / 0.12f));
            // The modulator runs at the carrier's own frequency, so the sidebands fall on
            // multiples of hz and the tone stays harmonic.
            float m = mod.Sine(hz) * index;
            float c = car.Sine(hz, m);
            float s = shimmer.Sine(hz * 4.01f) * 0.12f * MathF.Exp(-t / 0.08f);
            return (c + s) * env * velocity;
        });
    }

    /// <summary>Marimba-like mallet: fundamental plus the fourth partial, which dies quickly, and a soft knock.</summary>
    public static Track Mallet(int rate, float hz, float velocity = 1f)
    {
        var f1 = new Osc(rate);
        var f4 = new Osc(rate);
        var f10 = new Osc(rate);
        return new Track(rate, 0.7f).Render(t =>
        {
            float a = Env.AttackDecay(t, 0.002f, 0.22f);
            float b = Env.AttackDecay(t, 0.001f, 0.05f);
            float c = Env.AttackDecay(t, 0.0005f, 0.008f);
            // Higher partials get shorter decays, 0.05 s and 0.008 s against 0.22 s, so only the
            // fundamental is left after the knock.
            return (f1.Sine(hz) * a + f4.Sine(hz * 3.93f) * b * 0.35f + f10.Sine(hz * 9.2f) * c * 0.15f) * velocity;
        }).FadeEdges(0.0005f, 0.05f);
    }

    /// <summary>Round plucked bass: triangle through a closing low-pass, a touch of sine sub.</summary>
    public static Track Bass(int rate, float hz, float length, float velocity = 1f)
    {
        var o = new Osc(rate);
        var sub = new Osc(rate);
        var lp = new Biquad(FilterKind.LowPass, rate, 1200f, 1.1f);
        return new Track(rate, length + 0.12f).Render(t =>
        {
            lp.Set(Env.Glide(t, 1800f, 350f, 0.08f), 1.1f);
            float env = Env.Gate(t, 0.004f, length, 0.04f) * (0.65f + 0.35f * MathF.Exp(-t / 0.15f));
            // The sub is added after the filter, so the bottom of the note stays steady while the
            // triangle gets duller.
            return (lp.Process(o.Triangle(hz)) + sub.Sine(hz) * 0.6f) * env * velocity;
        }).FadeEdges(0.001f, 0.03f);
    }

    /// <summary>Soft flute-like lead: sine with a little third harmonic, breath noise and delayed vibrato.</summary>
    public static Track Lead(int rate, float hz, float length, ulong seed, float velocity = 1f)
    {
        var o = new Osc(rate);
        var h3 = new Osc(rate);
        var vib = new Osc(rate);
        var rng = new Rng(seed);
        var breath = new Biquad(FilterKind.BandPass, rate, hz * 2f, 2f);
        return new Track(rate, length + 0.25f).Render(t =>
        {
            // No vibrato before 0.15 s and full depth from 0.4 s: a 440 Hz note then swings by
            // about 2.6 Hz either way.
            float depth = 0.006f * Env.Smooth(t, 0.15f, 0.4f);
            float f = hz * (1f + depth * vib.Sine(5.2f));
            float env = Env.Gate(t, 0.025f, length, 0.09f);
            float s = o.Sine(f) + 0.18f * h3.Sine(f * 3f) + 0.25f * breath.Process(rng.Noise()) * MathF.Exp(-t / 0.05f);
            return s * env * velocity;
        }).FadeEdges(0.002f, 0.05f);
    }

    /// <summary>Warm pad: two detuned saws per note through a gentle low-pass, slow attack and release.</summary>
    public static Track Pad(int rate, float[] hz, float length, float velocity = 1f)
    {
        // ToArray matters: a lazy query would build new oscillators on each pass, restarting their
        // phase at every sample. A 440 Hz note becomes 438.7 and 441.3 Hz, which beat about 2.6
        // times a second, and the 0.37 start phase keeps the pair from starting aligned.
        var oscs = hz.SelectMany(f => new[] { (new Osc(rate), f * 0.997f), (new Osc(rate, 0.37f), f * 1.003f) }).ToArray();
        var lp = new Biquad(FilterKind.LowPass, rate, 1100f, 0.6f);
        return new Track(rate, length + 0.6f).Render(t =>
        {
            float s = 0;
            foreach (var (o, f) in oscs) s += o.Saw(f);
            float env = Env.Gate(t, 0.35f, length, 0.25f);
            // Dividing by the oscillator count keeps chords of different sizes at a similar level.
            // hz needs at least one note, as an empty array would give 0 / 0, which is NaN.
            return lp.Process(s / oscs.Length) * env * velocity;
        }).FadeEdges(0.01f, 0.1f);
    }

    /// <summary>Muted brass-ish voice for the death sting: saw through a low-pass that opens with each note.</summary>
    public static Track Horn(int rate, float hz, float length, float vibrato, float velocity = 1f)
    {
        var o = new Osc(rate);
        var o2 = new Osc(rate, 0.5f);
        var vib = new Osc(rate);
        var lp = new Biquad(FilterKind.LowPass, rate, 800f, 1.6f);
        return new Track(rate, length + 0.3f).Render(t =>
        {
            float depth = vibrato * Env.Smooth(t, 0.1f, 0.35f);
            float f = hz * (1f + depth * vib.Sine(5.5f));
            float env = Env.Gate(t, 0.02f, length, 0.12f);
            // The cutoff follows the envelope: near 1900 Hz just after the attack, settling
            // towards 1150 Hz while held, and closing to 300 Hz on release.
            lp.Set(300f + 1700f * env * (0.5f + 0.5f * MathF.Exp(-t / 0.15f)), 1.6f);
            return lp.Process(0.6f * o.Saw(f) + 0.4f * o2.Saw(f * 0.5f)) * env * velocity;
        }).FadeEdges(0.002f, 0.05f);
    }

    /// <summary>
    /// The fixed seed gives each kick the same click. Velocity is applied outside the tanh, so soft
    /// hits are saturated just as much as loud ones.
    /// </summary>
    public static Track Kick(int rate, float velocity = 1f)
    {
        var o = new Osc(rate);
        var rng = new Rng(11);
        var click = new Biquad(FilterKind.BandPass, rate, 3000f, 1f);
        return new Track(rate, 0.35f).Render(t =>
        {
            float body = o.Sine(Env.Glide(t, 150f, 48f, 0.03f)) * Env.AttackDecay(t, 0.001f, 0.12f);
            float c = click.Process(rng.Noise()) * Env.AttackDecay(t, 0.0003f, 0.004f) * 0.5f;
            return MathF.Tanh((body + c) * 1.5f) * velocity;
        }).FadeEdges(0.0005f, 0.03f);
    }

    /// <summary>
    /// Noise narrowed around 2 kHz and cleared of lows, over a short tone dropping from 260 towards
    /// 185 Hz. Passing different seeds keeps repeated hits from being identical.
    /// </summary>
    public static Track Snare(int rate, ulong seed, float velocity = 1f)
    {
        var rng = new Rng(seed);
        var bp = new Biquad(FilterKind.BandPass, rate, 2000f, 0.8f);
        var hp = new Biquad(FilterKind.HighPass, rate, 600f);
        var tone = new Osc(rate);
        return new Track(rate, 0.3f).Render(t =>
        {
            float n = hp.Process(bp.Process(rng.Noise())) * Env.AttackDecay(t, 0.001f, 0.07f) * 1.6f;
            float b = tone.Sine(Env.Glide(t, 260f, 185f, 0.02f)) * Env.AttackDecay(t, 0.001f, 0.04f) * 0.6f;
            return (n + b) * velocity;
        }).FadeEdges(0.0005f, 0.03f);
    }

    /// <summary>
    /// The track is 0.15 s whatever the decay. At the default 0.025 the noise has faded to about
    /// 0.003 by then; with 0.1 it is still near 0.22, and the closing fade brings it to silence.
    /// </summary>
    public static Track Hat(int rate, ulong seed, float velocity = 1f, float decay = 0.025f)
    {
        var rng = new Rng(seed);
        var hp = new Biquad(FilterKind.HighPass, rate, 6500f, 0.9f);
        return new Track(rate, 0.15f).Render(t =>
            hp.Process(rng.Noise()) * Env.AttackDecay(t, 0.0005f, decay) * velocity)
            .FadeEdges(0.0005f, 0.02f);
    }
}
