namespace Slowfire.Tools.SoundGen.Dsp;

/// <summary>
/// Small Schroeder room: four damped feedback combs in parallel, then two all-passes.
/// Enough to give shots and jingles a space around them without washing them out.
/// </summary>
public static class Reverb
{
    private static readonly float[] CombMs = [29.7f, 37.1f, 41.1f, 43.7f];
    private static readonly float[] AllPassMs = [5.0f, 1.7f];

    /// <param name="size">0..1; longer tail for larger values.</param>
    /// <param name="damping">0..1; darker tail for larger values.</param>
    /// <param name="wet">level of the room added to the dry signal.</param>
    /// <param name="circular">treat the track as a loop: the tail at the end feeds the start.</param>
    public static Track Apply(Track track, float size, float damping, float wet, bool circular = false)
    {
        int n = track.Length, rate = track.SampleRate;
        float feedback = 0.6f + 0.3f * size; // about 0.6 s (size 0) to 2.5 s (size 1) to fall by 60 dB
        var combs = CombMs.Select(ms => new Comb((int)(ms * rate / 1000f), feedback, damping)).ToArray();
        var passes = AllPassMs.Select(ms => new AllPass((int)(ms * rate / 1000f))).ToArray();
        var outBuf = new float[n];
        int passesOverData = circular ? 2 : 1;
        for (int pass = 0; pass < passesOverData; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float x = track.Samples[i] * 0.25f, y = 0;
                foreach (var c in combs) y += c.Process(x);
                foreach (var a in passes) y = a.Process(y);
                outBuf[i] = y;
            }
        }
        for (int i = 0; i < n; i++) track.Samples[i] += outBuf[i] * wet;
        return track;
    }

    private sealed class Comb(int length, float feedback, float damping)
    {
        private readonly float[] _buf = new float[Math.Max(1, length)];
        private int _pos;
        private float _store;

        public float Process(float x)
        {
            float y = _buf[_pos];
            _store = y * (1 - damping) + _store * damping;
            _buf[_pos] = x + _store * feedback;
            if (++_pos == _buf.Length) _pos = 0;
            return y;
        }
    }

    private sealed class AllPass(int length)
    {
        private readonly float[] _buf = new float[Math.Max(1, length)];
        private int _pos;

        public float Process(float x)
        {
            float b = _buf[_pos];
            float y = b - x;
            _buf[_pos] = x + b * 0.5f;
            if (++_pos == _buf.Length) _pos = 0;
            return y;
        }
    }
}
