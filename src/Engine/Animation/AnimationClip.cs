/*
 * Turns a clip's JSON into one curve per bone and samples those curves at a given time. Parse
 * checks the data up front and throws FormatException on a bad length or bad keys, so the sampling
 * code can rely on sorted, non-empty key times. To sample, a caller maps its running time through
 * LocalTime, then asks for a rotation or position; Segment finds the surrounding keys and the
 * fraction between them. Animator does this for each curve while blending.
 */
using System.Numerics;
using System.Text.Json;

namespace Slowfire.Engine;

/// <summary>
/// Keyframed local rotations and positions of named bones, sampled linearly (rotations by slerp).
/// Data: { "length": s, "loop": bool, "bones": { "Bone": { "rotation": [[t, x, y, z] …], "position": [[t, x, y, z] …] } } }
/// with rotations as Euler degrees.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>
    /// Times and values are parallel arrays, and rotation and position have separate keys. An empty
    /// array means that channel is not animated; callers must check for this before sampling, since
    /// Segment reads the first time unconditionally.
    /// </summary>
    internal sealed class Curve
    {
        public required string Bone;
        /// <summary>
        /// Index into the controller's bone names and so into the Animator's per-bone arrays. Parse
        /// leaves it at 0, so it must be set before an Animator uses the clip.
        /// </summary>
        public int BoneIndex;
        public float[] RotTimes = Array.Empty<float>();
        public Quaternion[] Rotations = Array.Empty<Quaternion>();
        public float[] PosTimes = Array.Empty<float>();
        public Vector3[] Positions = Array.Empty<Vector3>();
    }

    internal Curve[] mCurves = Array.Empty<Curve>();

    public string name { get; }
    public float length { get; }
    public bool isLooping { get; }

    internal AnimationClip(string name, float length, bool loop)
    {
        this.name = name;
        this.length = length;
        isLooping = loop;
    }

    public IEnumerable<string> boneNames => mCurves.Select(c => c.Bone);

    internal static AnimationClip Parse(string name, JsonElement e)
    {
        float length = e.TryGetProperty("length", out var l) ? l.GetSingle() : throw new FormatException($"clip '{name}' needs a length");
        // LocalTime wraps and clamps by the length, so zero and negative lengths are refused here.
        if (!(length > 0f)) throw new FormatException($"clip '{name}' length must be positive");
        bool loop = e.TryGetProperty("loop", out var lp) && lp.GetBoolean();
        var clip = new AnimationClip(name, length, loop);
        var curves = new List<Curve>();
        // A clip without bones is accepted and has no curves, so it moves nothing.
        if (e.TryGetProperty("bones", out var bones))
        {
            foreach (var b in bones.EnumerateObject())
            {
                var curve = new Curve { Bone = b.Name };
                if (b.Value.TryGetProperty("rotation", out var rot))
                {
                    var keys = Keys(name, b.Name, rot);
                    curve.RotTimes = keys.Select(k => k.t).ToArray();
                    // A quaternion and its negation are the same rotation, so the loop below may
                    // flip signs freely. It runs forwards, comparing each key with a neighbour
                    // already settled.
                    curve.Rotations = keys.Select(k => Quat.Euler(k.v)).ToArray();
                    // Neighbouring keys take the short way round.
                    for (int i = 1; i < curve.Rotations.Length; i++)
                        if (Quaternion.Dot(curve.Rotations[i - 1], curve.Rotations[i]) < 0f) curve.Rotations[i] = -curve.Rotations[i];
                }
                if (b.Value.TryGetProperty("position", out var pos))
                {
                    var keys = Keys(name, b.Name, pos);
                    curve.PosTimes = keys.Select(k => k.t).ToArray();
                    curve.Positions = keys.Select(k => k.v).ToArray();
                }
                curves.Add(curve);
            }
        }
        clip.mCurves = curves.ToArray();
        return clip;
    }

    /// <summary>
    /// Returns at least one key, with strictly increasing times. Segment depends on both: it reads
    /// the first and last time, searches by bisection and divides by the gap between neighbours.
    /// </summary>
    private static List<(float t, Vector3 v)> Keys(string clip, string bone, JsonElement arr)
    {
        var list = new List<(float, Vector3)>();
        foreach (var k in arr.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 4) throw new FormatException($"clip '{clip}', bone '{bone}': a key is [time, x, y, z]");
            float t = k[0].GetSingle();
            if (list.Count > 0 && t <= list[^1].Item1) throw new FormatException($"clip '{clip}', bone '{bone}': key times must increase");
            list.Add((t, new Vector3(k[1].GetSingle(), k[2].GetSingle(), k[3].GetSingle())));
        }
        if (list.Count == 0) throw new FormatException($"clip '{clip}', bone '{bone}': no keys");
        return list;
    }

    /// <summary>The clip's local time for a state time, wrapped or held at the ends.</summary>
    internal float LocalTime(float stateTime) => isLooping ? Mathx.Repeat(stateTime, length) : Math.Clamp(stateTime, 0f, length);

    internal static Quaternion SampleRotation(Curve c, float t)
    {
        int i = Segment(c.RotTimes, t, out float f);
        // Before the first key and from the last key on, the end value is held; in between, the
        // two neighbouring keys are blended by f.
        return i < 0 ? c.Rotations[0] : i >= c.Rotations.Length - 1 ? c.Rotations[^1] : Quaternion.Slerp(c.Rotations[i], c.Rotations[i + 1], f);
    }

    internal static Vector3 SamplePosition(Curve c, float t)
    {
        int i = Segment(c.PosTimes, t, out float f);
        return i < 0 ? c.Positions[0] : i >= c.Positions.Length - 1 ? c.Positions[^1] : Vector3.Lerp(c.Positions[i], c.Positions[i + 1], f);
    }

    /// <summary>
    /// Gives the index of the key at or before t and the fraction f towards the next one; -1 means
    /// at or before the first key.
    /// </summary>
    private static int Segment(float[] times, float t, out float f)
    {
        f = 0f;
        if (t <= times[0]) return -1;
        if (t >= times[^1]) return times.Length - 1;
        int i = Array.BinarySearch(times, t);
        if (i >= 0) return i;
        // A miss returns the complement of the next larger key's index. With times 0, 0.5 and 1
        // and t = 0.75, that index is 2, so i becomes 1 and f = 0.25 / 0.5 = 0.5.
        i = ~i - 1;
        f = (t - times[i]) / (times[i + 1] - times[i]);
        return i;
    }
}
