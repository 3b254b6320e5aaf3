/*
 * Maps a time to a value through a key array held in time order. The constructor and AddKey both
 * go through the keys setter, which sorts, and Evaluate's walk depends on that order. The getter
 * hands out a copy, so edits to the returned array take effect only once it is assigned back.
 */
namespace Slowfire.Engine;

/// <summary>One point of an <see cref="AnimationCurve"/>.</summary>
public struct Keyframe
{
    public float time;
    public float value;

    public Keyframe(float time, float value) { this.time = time; this.value = value; }
}

/// <summary>A value over time from a key list, interpolated linearly between keys and held beyond the ends; 0 without keys.</summary>
public sealed class AnimationCurve
{
    private Keyframe[] mKeys = Array.Empty<Keyframe>();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    /// <summary>The keys, kept sorted by time.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])mKeys.Clone();
        // OrderBy is stable, so keys with equal times stay in the order given.
        set => mKeys = (value ?? throw new ArgumentNullException(nameof(value))).OrderBy(k => k.time).ToArray();
    }

    public int length => mKeys.Length;

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public void AddKey(float time, float value) => keys = mKeys.Append(new Keyframe(time, value)).ToArray();

    public float Evaluate(float time)
    {
        var k = mKeys;
        if (k.Length == 0) return 0f;
        // Stops at the first key later than time. With keys at 0, 1 and 2, time 1 stops at i = 2
        // and fraction 0 gives key 1's value. Of two keys at the same time the later one wins,
        // which makes a step.
        int i = 0;
        while (i < k.Length && k[i].time <= time) i++;
        if (i == 0) return k[0].value;
        if (i == k.Length) return k[^1].value;
        return Mathx.LerpUnclamped(k[i - 1].value, k[i].value, Gradient.Fraction(k[i - 1].time, k[i].time, time));
    }

    public AnimationCurve Clone() => new() { mKeys = (Keyframe[])mKeys.Clone() };
}
