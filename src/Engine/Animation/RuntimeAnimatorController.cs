/*
 * Turns the JSON description of an animation state machine into arrays that refer to each other by
 * index instead of by name. LoadFile reads the text and hands it to FromJson, which builds
 * parameters, then clips, then layers, because states look up clips and conditions look up
 * parameters already read. Within a layer the states come before the transitions that point at
 * them. A last pass numbers the bones used by all clips. Unknown names and missing required
 * strings are reported as FormatException while loading.
 */
using System.Text.Json;

namespace Slowfire.Engine;

/// <summary>
/// A state machine description shared by every animator that uses it: parameters, layers of states with
/// clips, and transitions with conditions. Read from JSON (Resources/Animations):
/// <code>
/// { "parameters": [ { "name": "MoveState", "type": "Int", "default": 0 }, { "name": "Attack", "type": "Trigger" } ],
///   "clips": { "Idle": { clip } … },
///   "layers": [ { "name": "Base Layer", "weight": 1, "defaultState": "Idle",
///                 "states": [ { "name": "Idle", "clip": "Idle", "speed": 1 } … ],
///                 "transitions": [ { "from": "Any" | "Idle", "to": "Run", "duration": 0.15, "exitTime": 0.9,
///                                    "canTransitionToSelf": false, "conditions": [ ["MoveState", "Equals", 1] ] } … ] } ] }
/// </code>
/// Durations are seconds; an "exitTime" makes the transition wait until the state's normalized time reaches it.
/// </summary>
public sealed class RuntimeAnimatorController
{
    internal sealed record Parameter(string Name, AnimatorControllerParameterType Type, float Default, int Hash);
    internal sealed record Condition(int Parameter, AnimatorConditionMode Mode, float Threshold);
    /// <summary>
    /// To is an index into the same layer's States, as Condition.Parameter is one into mParameters.
    /// The source state is not stored, since the list holding the transition implies it. A null
    /// ExitTime means no exit time was given, which differs from 0.
    /// </summary>
    internal sealed record Transition(int To, float Duration, float? ExitTime, bool CanTransitionToSelf, Condition[] Conditions);

    internal sealed class State
    {
        public required string Name;
        public int FullPathHash;
        public int ShortNameHash;
        public AnimationClip? Clip;
        public float Speed = 1f;
        public Transition[] Transitions = Array.Empty<Transition>();
        /// <summary>
        /// A state without a clip counts as one second long and not looping, so time over length is
        /// still defined for it.
        /// </summary>
        public float Length => Clip?.length ?? 1f;
        public bool Loop => Clip?.isLooping ?? false;
    }

    internal sealed class Layer
    {
        public required string Name;
        public float Weight = 1f;
        public int DefaultState;
        public State[] States = Array.Empty<State>();
        /// <summary>
        /// Transitions whose "from" is "Any", held once per layer rather than repeated in each
        /// state's list.
        /// </summary>
        public Transition[] AnyState = Array.Empty<Transition>();
    }

    internal Parameter[] mParameters = Array.Empty<Parameter>();
    internal Layer[] mLayers = Array.Empty<Layer>();
    internal AnimationClip[] mClips = Array.Empty<AnimationClip>();

    /// <summary>Every bone any clip animates; animators bind these by name.</summary>
    internal string[] mBones = Array.Empty<string>();

    public string name { get; set; } = "";

    /// <summary>
    /// Callers get a copy of the array, so replacing its elements leaves mClips intact; the clip
    /// objects themselves are shared.
    /// </summary>
    public AnimationClip[] animationClips => (AnimationClip[])mClips.Clone();

    public static RuntimeAnimatorController FromJson(string json, string name = "")
    {
        ArgumentNullException.ThrowIfNull(json);
        // The document is disposed on return, so whatever outlives this method must be copied out
        // of its elements. Comments and trailing commas are accepted in the text.
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        var c = new RuntimeAnimatorController { name = name };

        var parameters = new List<Parameter>();
        if (root.TryGetProperty("parameters", out var ps))
            foreach (var p in ps.EnumerateArray())
            {
                var pn = Str(p, "name", "parameter");
                var type = Enum.TryParse<AnimatorControllerParameterType>(Str(p, "type", pn), true, out var t) ? t : throw new FormatException($"parameter '{pn}': unknown type");
                // Defaults of all parameter types are stored as floats: true gives 1, false gives
                // 0, a number is kept and a missing default is 0.
                float def = p.TryGetProperty("default", out var d) ? (d.ValueKind is JsonValueKind.True ? 1f : d.ValueKind is JsonValueKind.False ? 0f : d.GetSingle()) : 0f;
                // Conditions find a parameter by its first name match, so a second one with the
                // same name could not be reached.
                if (parameters.Any(x => x.Name == pn)) throw new FormatException($"parameter '{pn}' is defined twice");
                parameters.Add(new Parameter(pn, type, def, Animator.StringToHash(pn)));
            }
        c.mParameters = parameters.ToArray();

        var clips = new Dictionary<string, AnimationClip>();
        // When a clip name occurs twice, the later definition replaces the earlier one.
        if (root.TryGetProperty("clips", out var cs))
            foreach (var cp in cs.EnumerateObject()) clips[cp.Name] = AnimationClip.Parse(cp.Name, cp.Value);
        c.mClips = clips.Values.ToArray();

        var layers = new List<Layer>();
        if (!root.TryGetProperty("layers", out var ls) || ls.GetArrayLength() == 0) throw new FormatException("a controller needs at least one layer");
        foreach (var le in ls.EnumerateArray())
        {
            var layer = new Layer { Name = Str(le, "name", "layer") };
            if (le.TryGetProperty("weight", out var w)) layer.Weight = Math.Clamp(w.GetSingle(), 0f, 1f);
            var states = new List<State>();
            foreach (var se in le.GetProperty("states").EnumerateArray())
            {
                var sn = Str(se, "name", layer.Name);
                var st = new State { Name = sn, FullPathHash = Animator.StringToHash(layer.Name + "." + sn), ShortNameHash = Animator.StringToHash(sn) };
                // A missing or non-string "clip" leaves the state without one, while a name not
                // among the clips is an error.
                if (se.TryGetProperty("clip", out var clipName) && clipName.ValueKind == JsonValueKind.String)
                    st.Clip = clips.TryGetValue(clipName.GetString()!, out var clip) ? clip : throw new FormatException($"state '{sn}': no clip '{clipName.GetString()}'");
                if (se.TryGetProperty("speed", out var sp)) st.Speed = sp.GetSingle();
                states.Add(st);
            }
            if (states.Count == 0) throw new FormatException($"layer '{layer.Name}' has no states");
            layer.States = states.ToArray();
            // Searches layer.States, so it can only be called once that array is assigned. All
            // states are in place by then, so a transition may lead to one listed after its
            // source.
            int Index(string state) => Array.FindIndex(layer.States, s => s.Name == state) is var i && i >= 0 ? i : throw new FormatException($"layer '{layer.Name}': no state '{state}'");
            layer.DefaultState = le.TryGetProperty("defaultState", out var ds) ? Index(ds.GetString()!) : 0;

            // One list per state, in step with layer.States by index. Transitions keep their JSON
            // order within each list.
            var fromState = layer.States.Select(_ => new List<Transition>()).ToArray();
            var any = new List<Transition>();
            if (le.TryGetProperty("transitions", out var ts))
                foreach (var te in ts.EnumerateArray())
                {
                    var from = Str(te, "from", layer.Name);
                    var to = Index(Str(te, "to", layer.Name));
                    float duration = te.TryGetProperty("duration", out var du) ? MathF.Max(0f, du.GetSingle()) : 0f;
                    float? exit = te.TryGetProperty("exitTime", out var ex) ? ex.GetSingle() : null;
                    bool self = te.TryGetProperty("canTransitionToSelf", out var cts) && cts.GetBoolean();
                    var conds = new List<Condition>();
                    if (te.TryGetProperty("conditions", out var ce))
                        foreach (var cond in ce.EnumerateArray()) conds.Add(ParseCondition(cond, c.mParameters, layer.Name));
                    // An exit time of 0 without conditions passes, because only an absent one is
                    // null.
                    if (exit is null && conds.Count == 0) throw new FormatException($"layer '{layer.Name}': a transition from '{from}' needs conditions or an exit time");
                    var tr = new Transition(to, duration, exit, self, conds.ToArray());
                    // "Any" is matched exactly and before state names; "any" would be looked up as
                    // a state.
                    if (from == "Any") any.Add(tr);
                    else fromState[Index(from)].Add(tr);
                }
            for (int i = 0; i < layer.States.Length; i++) layer.States[i].Transitions = fromState[i].ToArray();
            layer.AnyState = any.ToArray();
            layers.Add(layer);
        }
        c.mLayers = layers.ToArray();

        // Gives each bone name one index in order of first use and writes it into the curves. If
        // one clip animates Hips and Spine and the next Hips and Head, mBones is Hips, Spine, Head
        // and the second clip's curves get 0 and 2. The indices are meaningful only against this
        // controller's mBones, so its order must not change afterwards.
        var bones = new List<string>();
        foreach (var clip in c.mClips)
            foreach (var curve in clip.mCurves)
            {
                int i = bones.IndexOf(curve.Bone);
                if (i < 0) { i = bones.Count; bones.Add(curve.Bone); }
                curve.BoneIndex = i;
            }
        c.mBones = bones.ToArray();
        return c;
    }

    private static Condition ParseCondition(JsonElement e, Parameter[] parameters, string layer)
    {
        // The threshold may be left out and is then 0. With MoveState as the first parameter,
        // ["MoveState", "Equals", 1] becomes parameter 0, Equals, 1.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is < 2 or > 3) throw new FormatException($"layer '{layer}': a condition is [parameter, mode, threshold]");
        var pn = e[0].GetString();
        int p = Array.FindIndex(parameters, x => x.Name == pn);
        if (p < 0) throw new FormatException($"layer '{layer}': no parameter '{pn}'");
        var mode = Enum.TryParse<AnimatorConditionMode>(e[1].GetString(), true, out var m) ? m : throw new FormatException($"layer '{layer}': unknown condition '{e[1].GetString()}'");
        float threshold = e.GetArrayLength() == 3 ? e[2].GetSingle() : 0f;
        return new Condition(p, mode, threshold);
    }

    /// <summary>
    /// A value that is not a string counts as missing. The where argument only labels the error, as
    /// in "parameter: 'name' is missing".
    /// </summary>
    private static string Str(JsonElement e, string member, string where) =>
        e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"{where}: '{member}' is missing");

    /// <summary>Reads "<paramref name="fullPathWithoutExtension"/>.json"; null when there is no such file.</summary>
    public static RuntimeAnimatorController? LoadFile(string fullPathWithoutExtension)
    {
        var file = fullPathWithoutExtension + ".json";
        if (!File.Exists(file)) return null;
        // The controller is named after the last path part, so "Animations/Humanoid" gives
        // "Humanoid". Only JSON syntax errors are rewrapped to carry the file path; a
        // FormatException from FromJson passes through as it is.
        try { return FromJson(File.ReadAllText(file), Path.GetFileName(fullPathWithoutExtension)); }
        catch (JsonException e) { throw new FormatException($"{file}: {e.Message}", e); }
    }
}
