/*
 * Renders two one-shot cues by mixing instrument notes at fixed times into a track longer than the
 * notes, which leaves time for the reverb to ring out. Unlike a loop, nothing wraps round the end.
 * Both methods add reverb only after the whole mix is in place, then clip and finish the level.
 */
using Slowfire.Tools.SoundGen.Dsp;

namespace Slowfire.Tools.SoundGen.Sounds;

/// <summary>Short musical cues for winning and losing.</summary>
public static class Stings
{
    /// <summary>Bright rising arpeggio into a held C major chord with a sparkle and a bass root.</summary>
    public static Track Win(int rate)
    {
        var track = new Track(rate, 3.8f);
        int[] run = [72, 76, 79, 84]; // C5 E5 G5 C6
        for (int i = 0; i < run.Length; i++)
        {
            // Notes start 0.11 s apart, the last at 0.33 s, ahead of the chord at 0.5 s. The
            // mallet doubles each bell an octave lower.
            track.Mix(Instruments.Bell(rate, Env.MidiToHz(run[i]), 0.12f, 0.55f), i * 0.11f);
            track.Mix(Instruments.Mallet(rate, Env.MidiToHz(run[i] - 12), 0.35f), i * 0.11f);
        }
        const float chordAt = 0.5f;
        foreach (int n in new[] { 72, 76, 79, 84, 88 })
            track.Mix(Instruments.Bell(rate, Env.MidiToHz(n), 1.1f, 0.4f, 0.8f), chordAt);
        track.Mix(Instruments.Lead(rate, Env.MidiToHz(84), 1.0f, 601, 0.3f), chordAt);
        track.Mix(Instruments.Bass(rate, Env.MidiToHz(48), 1.2f, 0.6f), chordAt);
        track.Mix(Instruments.Kick(rate, 0.6f), chordAt);
        foreach (var (n, at) in new[] { (96, 0.62f), (100, 0.7f), (103, 0.78f), (108, 0.86f) })
            track.Mix(Instruments.Bell(rate, Env.MidiToHz(n), 0.05f, 0.12f, 0.5f), at);
        Reverb.Apply(track, 0.75f, 0.35f, 0.3f);
        return track.SoftClip(1.2f).Finish(0.85f);
    }

    /// <summary>Four falling horn notes, the last one long and wobbling, over a low thud.</summary>
    public static Track Death(int rate)
    {
        var track = new Track(rate, 3.2f);
        // MIDI note, start and length in seconds. The first three leave a 0.04 s gap before the
        // next, and only the last exceeds the 0.5 s threshold that turns on the 0.02 wobble.
        var notes = new[] { (62f, 0f, 0.26f), (61f, 0.3f, 0.26f), (60f, 0.6f, 0.26f), (59f, 0.9f, 0.95f) };
        foreach (var (midi, at, len) in notes)
            track.Mix(Instruments.Horn(rate, Env.MidiToHz(midi), len, len > 0.5f ? 0.02f : 0f, 0.7f), at);
        var rng = new Rng(701);
        // Sine is given a frequency and no time, so the oscillator carries its phase from sample
        // to sample. Use a fresh one for each sound.
        var thud = new Osc(rate);
        var lp = new Biquad(FilterKind.LowPass, rate, 400f);
        var hit = new Track(rate, 0.6f).Render(t =>
            thud.Sine(Env.Glide(t, 95f, 40f, 0.05f)) * Env.AttackDecay(t, 0.002f, 0.18f)
            + lp.Process(rng.Noise()) * Env.AttackDecay(t, 0.001f, 0.05f) * 0.8f).FadeEdges(0.0005f, 0.05f);
        track.Mix(hit, 0f, 0.9f);
        Reverb.Apply(track, 0.6f, 0.5f, 0.25f);
        return track.SoftClip(1.3f).Finish(0.8f);
    }
}
