namespace Slowfire.Tools.SoundGen.Dsp;

/// <summary>A mono buffer of float samples (nominally -1..1) at a fixed sample rate.</summary>
public sealed class Track
{
    public Track(int sampleRate, float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        SampleRate = sampleRate;
        Samples = new float[(int)MathF.Ceiling(seconds * sampleRate)];
    }

    public int SampleRate { get; }
    public float[] Samples { get; }
    public int Length => Samples.Length;
    public float Seconds => (float)Length / SampleRate;

    /// <summary>Fills the track from a per-sample function of time in seconds (adds to what is there).</summary>
    public Track Render(Func<float, float> sample)
    {
        for (int i = 0; i < Samples.Length; i++) Samples[i] += sample((float)i / SampleRate);
        return this;
    }

    /// <summary>
    /// Adds another track (same rate) starting at the given time. With <paramref name="wrap"/> the part
    /// that runs past the end continues at the start, which keeps loops seamless.
    /// </summary>
    public void Mix(Track other, float atSeconds, float gain = 1f, bool wrap = false)
    {
        if (other.SampleRate != SampleRate) throw new ArgumentException("sample rates differ", nameof(other));
        int start = (int)MathF.Round(atSeconds * SampleRate);
        for (int i = 0; i < other.Length; i++)
        {
            int j = start + i;
            if (wrap) j = ((j % Length) + Length) % Length;
            else if (j < 0 || j >= Length) continue;
            Samples[j] += other.Samples[i] * gain;
        }
    }

    public float Peak()
    {
        float p = 0;
        foreach (float s in Samples) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    public Track Scale(float gain)
    {
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= gain;
        return this;
    }

    /// <summary>Scales so the largest sample reaches <paramref name="peak"/>.</summary>
    public Track Normalize(float peak)
    {
        float p = Peak();
        return p > 0 ? Scale(peak / p) : this;
    }

    /// <summary>Tanh saturation: adds punch and tames peaks; unity gain for small signals.</summary>
    public Track SoftClip(float drive)
    {
        for (int i = 0; i < Samples.Length; i++) Samples[i] = MathF.Tanh(Samples[i] * drive) / drive;
        return this;
    }

    /// <summary>Raised-cosine fades so the file starts and ends at silence (no clicks).</summary>
    public Track FadeEdges(float inSeconds, float outSeconds)
    {
        int fi = Math.Min(Length, (int)(inSeconds * SampleRate));
        int fo = Math.Min(Length, (int)(outSeconds * SampleRate));
        for (int i = 0; i < fi; i++) Samples[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fi);
        for (int i = 0; i < fo; i++) Samples[Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fo);
        return this;
    }

    /// <summary>Removes a constant offset so the mean is zero (a loop with DC would thump).</summary>
    public Track RemoveDc()
    {
        double sum = 0;
        foreach (float s in Samples) sum += s;
        float mean = (float)(sum / Length);
        for (int i = 0; i < Samples.Length; i++) Samples[i] -= mean;
        return this;
    }

    /// <summary>
    /// Final touch for one-shot effects: normalise to <paramref name="peak"/>, cut the tail where it has
    /// decayed below <paramref name="floorDb"/> (dBFS), and taper the last <paramref name="fadeSeconds"/>
    /// before the cut so the file ends at silence without a click or an audible chop.
    /// </summary>
    public Track Finish(float peak, float floorDb = -54f, float fadeSeconds = 0.08f)
    {
        Normalize(peak);
        float floor = MathF.Pow(10f, floorDb / 20f);
        int last = Length - 1;
        while (last > 0 && MathF.Abs(Samples[last]) < floor) last--;
        int end = Math.Min(Length, last + 1);
        var t = new Track(SampleRate, (float)end / SampleRate);
        Array.Copy(Samples, t.Samples, Math.Min(end, t.Length));
        return t.FadeEdges(0.0005f, MathF.Min(fadeSeconds, t.Seconds / 3));
    }
}
