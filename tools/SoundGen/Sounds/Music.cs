/*
 * Builds the looping track by mixing separately rendered instrument notes into one buffer, bar by
 * bar. Loop walks the chord table and places pad, mallet and bass itself, hands the percussion to
 * Drums, and passes text-notated lines to Melody, which calls back into a voice chosen by Loop.
 * One seed counter runs through the drums and the lead, so adding, removing or reordering a noisy
 * hit changes the seeds of those after it. Reverb and level shaping run once, after the last bar
 * is mixed.
 */
using Slowfire.Tools.SoundGen.Dsp;

namespace Slowfire.Tools.SoundGen.Sounds;

/// <summary>
/// The background loop: 12 bars at 120 bpm (24 s), I–V–vi–IV twice, then vi–IV–I–V back to the top.
/// Mallet arpeggios, round bass, a warm pad and light drums throughout; a flute-like tune from bar 5.
/// Every note is mixed with wrap-around and the room is applied circularly, so the end flows into the start.
/// </summary>
public static class Music
{
    private const float Bpm = 120f;
    private const float Beat = 60f / Bpm;
    private const float Bar = 4 * Beat;

    /// <summary>
    /// Bass and Tones are MIDI note numbers. Tones needs at least three entries, because the
    /// arpeggio indexes 0 to 2.
    /// </summary>
    private sealed record Chord(int Bass, int[] Tones);

    private static readonly Chord C = new(48, [60, 64, 67]);
    private static readonly Chord G = new(43, [59, 62, 67]);
    private static readonly Chord Am = new(45, [60, 64, 69]);
    private static readonly Chord F = new(41, [60, 65, 69]);

    private static readonly Chord[] Progression = [C, G, Am, F, C, G, Am, F, Am, F, C, G];

    /// <summary>The tune, one string per bar from bar 5: note name with octave and length in beats, "r" for a rest.</summary>
    private static readonly string[] Tune =
    [
        "G5:.5 E5:.5 G5:.5 A5:.5 G5:1 E5:1",
        "D5:.5 B4:.5 D5:.5 E5:.5 D5:2",
        "C5:.5 A4:.5 C5:.5 E5:.5 D5:1 C5:1",
        "A4:1 C5:.5 D5:.5 C5:2",
        "E5:1 A5:1 G5:.5 E5:.5 C5:1",
        "F5:1 E5:.5 D5:.5 C5:1 A4:1",
        "G4:.5 C5:.5 E5:.5 G5:.5 C6:1 G5:1",
        "B5:1 A5:.5 G5:.5 D5:2",
    ];

    /// <summary>Bell answers in the bars before the tune starts.</summary>
    private static readonly Dictionary<int, string> Answers = new()
    {
        [1] = "r:2 D5:.5 E5:.5 G5:1",
        [3] = "r:2 A4:.5 C5:.5 E5:1",
    };

    public static Track Loop(int rate)
    {
        var track = new Track(rate, Progression.Length * Bar);
        // Indexes into the chord tones, with 3 standing for the first tone an octave up. Over C
        // this gives 60, 67, 64, 67, 72, 67, 64, 67, and the mallet then plays it 12 semitones
        // higher.
        int[] arp = [0, 2, 1, 2, 3, 2, 1, 2];
        ulong seed = 900;
        for (int bar = 0; bar < Progression.Length; bar++)
        {
            var chord = Progression[bar];
            float t0 = bar * Bar;

            track.Mix(Instruments.Pad(rate, chord.Tones.Select(m => Env.MidiToHz(m)).ToArray(), Bar - 0.3f, 0.12f), t0, wrap: true);

            for (int e = 0; e < 8; e++)
            {
                int idx = arp[e];
                int midi = idx == 3 ? chord.Tones[0] + 12 : chord.Tones[idx];
                float vel = e % 2 == 0 ? 0.3f : 0.22f;
                track.Mix(Instruments.Mallet(rate, Env.MidiToHz(midi + 12), vel), t0 + e * Beat / 2, wrap: true);
            }

            // Start and length are in eighths (0.25 s), and semis is added to the chord's bass
            // note. The 1.9 factor stretches the notes: 1.6 eighths becomes 0.76 s, just past the
            // next note at 0.75 s.
            foreach (var (eighth, semis, len) in new[] { (0, 0, 1.6f), (3, 0, 0.8f), (4, 12, 0.8f), (6, 7, 0.8f) })
                track.Mix(Instruments.Bass(rate, Env.MidiToHz(chord.Bass + semis), len * Beat / 2 * 1.9f, 0.5f),
                    t0 + eighth * Beat / 2, wrap: true);

            Drums(track, rate, bar, t0, ref seed);

            // Bars count from 0 here, so bar 4 reads Tune[0] and bar 11 reads Tune[7]. A longer
            // Progression needs matching Tune lines or this index runs out of range.
            if (bar >= 4)
                Melody(track, Tune[bar - 4], t0, (hz, len) => Instruments.Lead(rate, hz, len, seed++, 0.32f));
            else if (Answers.TryGetValue(bar, out var answer))
                Melody(track, answer, t0, (hz, len) => Instruments.Bell(rate, hz, len, 0.2f, 0.6f));
        }
        Reverb.Apply(track, 0.6f, 0.45f, 0.2f, circular: true);
        return track.RemoveDc().SoftClip(1.3f).Normalize(0.8f);
    }

    private static void Drums(Track track, int rate, int bar, float t0, ref ulong seed)
    {
        // True for bars 3, 7 and 11, where the snare on the last beat becomes four sixteenths
        // rising from 0.2 to 0.44.
        bool fill = bar % 4 == 3;
        track.Mix(Instruments.Kick(rate, 0.7f), t0, wrap: true);
        track.Mix(Instruments.Kick(rate, 0.6f), t0 + 2 * Beat, wrap: true);
        if (bar % 2 == 1) track.Mix(Instruments.Kick(rate, 0.45f), t0 + 3.5f * Beat, wrap: true);
        track.Mix(Instruments.Snare(rate, seed++, 0.45f), t0 + Beat, wrap: true);
        if (!fill) track.Mix(Instruments.Snare(rate, seed++, 0.45f), t0 + 3 * Beat, wrap: true);
        else
            for (int s = 0; s < 4; s++)
                track.Mix(Instruments.Snare(rate, seed++, 0.2f + 0.08f * s), t0 + (3 + s * 0.25f) * Beat, wrap: true);
        for (int e = 0; e < 8; e++)
            track.Mix(Instruments.Hat(rate, seed++, e % 2 == 1 ? 0.22f : 0.12f), t0 + e * Beat / 2, wrap: true);
        if (bar % 8 == 0) track.Mix(Instruments.Hat(rate, seed++, 0.2f, 0.4f), t0, wrap: true);
    }

    private static void Melody(Track track, string line, float t0, Func<float, float, Track> voice)
    {
        // Position within the bar in beats. Rests advance it too, and nothing checks the total, so
        // a line exceeding 4 beats spills into the next bar.
        float beat = 0;
        foreach (var token in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            float beats = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            if (parts[0] != "r")
            {
                float at = t0 + beat * Beat;
                // Notes are asked for at 92% of their written length, so a half-beat note gets
                // 0.23 s of its 0.25 s slot.
                track.Mix(voice(Env.MidiToHz(NoteToMidi(parts[0])), beats * Beat * 0.92f), at, wrap: true);
            }
            beat += beats;
        }
    }

    /// <summary>"C4" is 60; sharps as "F#4", flats as "Bb3".</summary>
    private static int NoteToMidi(string name)
    {
        // Semitones above C, since octave numbers change at C rather than A. "Bb3" gives 11 - 1 =
        // 10, then 12 * 4 + 10 = 58. A lowercase letter or one beyond G indexes outside the table
        // and throws.
        int[] steps = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G
        int semitone = steps[name[0] - 'A'];
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + semitone;
    }
}
