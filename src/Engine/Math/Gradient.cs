namespace Slowfire.Engine;

/// <summary>A colour key of a <see cref="Gradient"/>: colour (alpha ignored) at a time in 0..1.</summary>
public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

/// <summary>An alpha key of a <see cref="Gradient"/>: alpha at a time in 0..1.</summary>
public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

/// <summary>
/// Colour over a 0..1 range from separate colour and alpha key lists, blended linearly between keys and held
/// beyond the first and last. Without keys it is opaque white.
/// </summary>
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = { new(Color.white, 0f), new(Color.white, 1f) };
    public GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public Gradient() { }

    public Gradient(Color from, Color to)
    {
        SetKeys(new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
                new[] { new GradientAlphaKey(from.a, 0f), new GradientAlphaKey(to.a, 1f) });
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(alphas);
        colorKeys = colors.OrderBy(k => k.time).ToArray();
        alphaKeys = alphas.OrderBy(k => k.time).ToArray();
    }

    /// <summary>The colour at <paramref name="time"/>. Keys are found by plain walks: particles evaluate this per particle per frame, so it must not allocate.</summary>
    public Color Evaluate(float time)
    {
        var c = Color.white;
        var keys = colorKeys;
        if (keys is { Length: > 0 })
        {
            int i = 0;
            while (i < keys.Length && keys[i].time <= time) i++;
            if (i == 0) c = keys[0].color;
            else if (i == keys.Length) c = keys[^1].color;
            else c = Color.LerpUnclamped(keys[i - 1].color, keys[i].color, Fraction(keys[i - 1].time, keys[i].time, time));
        }
        float a = 1f;
        var ak = alphaKeys;
        if (ak is { Length: > 0 })
        {
            int i = 0;
            while (i < ak.Length && ak[i].time <= time) i++;
            if (i == 0) a = ak[0].alpha;
            else if (i == ak.Length) a = ak[^1].alpha;
            else a = Mathx.LerpUnclamped(ak[i - 1].alpha, ak[i].alpha, Fraction(ak[i - 1].time, ak[i].time, time));
        }
        return new Color(c.r, c.g, c.b, a);
    }

    public Gradient Clone() => new() { colorKeys = (GradientColorKey[])colorKeys.Clone(), alphaKeys = (GradientAlphaKey[])alphaKeys.Clone() };

    internal static float Fraction(float t0, float t1, float t) => t1 > t0 ? (t - t0) / (t1 - t0) : 0f;
}
