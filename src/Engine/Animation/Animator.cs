using System.Numerics;

namespace Slowfire.Engine;

/// <summary>
/// Runs a <see cref="RuntimeAnimatorController"/> on this object: named parameters, one state per layer with
/// timed transitions, and clips that pose the bones below by name (inactive ones too, so a ragdoll skeleton
/// is posed while it waits). Advanced once a frame on scaled time, after Update and the coroutines.
/// Layers are applied in order, each over the ones before it by its weight; a state without a clip leaves the
/// bones to the layers below. Bones no clip touches this frame return to their rest pose.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private RuntimeAnimatorController? mController;

    [NotCloned] private float[] mValues = Array.Empty<float>();
    [NotCloned] private LayerRun[] mRuns = Array.Empty<LayerRun>();
    [NotCloned] private Transform?[] mBones = Array.Empty<Transform?>();
    [NotCloned] private Quaternion[] mRestRot = Array.Empty<Quaternion>();
    [NotCloned] private Vector3[] mRestPos = Array.Empty<Vector3>();
    [NotCloned] private Quaternion[] mRot = Array.Empty<Quaternion>();
    [NotCloned] private Vector3[] mPos = Array.Empty<Vector3>();
    [NotCloned] private bool[] mPosAnimated = Array.Empty<bool>();
    [NotCloned] private bool mBound;

    private struct LayerRun
    {
        public int Current;
        public float CurrentTime;
        public int Next;
        public float NextTime;
        public float TransitionTime;
        public float TransitionDuration;
        public float Weight;
    }

    /// <summary>Playback rate for every layer.</summary>
    public float speed = 1f;

    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => mController;
        set
        {
            mController = value;
            mBound = false;
            ResetState();
        }
    }

    public int layerCount => mController?.mLayers.Length ?? 0;

    public int parameterCount => mController?.mParameters.Length ?? 0;

    public string GetLayerName(int layer) => Layer(layer).Name;

    public int GetLayerIndex(string layerName) => mController is null ? -1 : Array.FindIndex(mController.mLayers, l => l.Name == layerName);

    public float GetLayerWeight(int layer) { Layer(layer); return mRuns[layer].Weight; }

    public void SetLayerWeight(int layer, float weight) { Layer(layer); mRuns[layer].Weight = Math.Clamp(weight, 0f, 1f); }

    // --- parameters ---

    public void SetFloat(string name, float value) => Set(name, AnimatorControllerParameterType.Float, value);
    public void SetInteger(string name, int value) => Set(name, AnimatorControllerParameterType.Int, value);
    public void SetBool(string name, bool value) => Set(name, AnimatorControllerParameterType.Bool, value ? 1f : 0f);
    public void SetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 0f);

    public float GetFloat(string name) => Get(name, AnimatorControllerParameterType.Float);
    public int GetInteger(string name) => (int)Get(name, AnimatorControllerParameterType.Int);
    public bool GetBool(string name) => Get(name, AnimatorControllerParameterType.Bool) != 0f;

    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorControllerParameterType.Trigger) != 0f;

    private void Set(string name, AnimatorControllerParameterType type, float value)
    {
        int i = Find(name, type);
        if (i >= 0) mValues[i] = value;
    }

    private float Get(string name, AnimatorControllerParameterType type)
    {
        int i = Find(name, type);
        return i >= 0 ? mValues[i] : 0f;
    }

    private int Find(string name, AnimatorControllerParameterType type)
    {
        if (mController is null) return -1;
        var ps = mController.mParameters;
        for (int i = 0; i < ps.Length; i++)
        {
            if (ps[i].Name != name) continue;
            if (ps[i].Type == type) return i;
            Log.Warning($"Animator on '{this.name}': parameter '{name}' is a {ps[i].Type}, not a {type}.");
            return -1;
        }
        Log.Warning($"Animator on '{this.name}': parameter '{name}' does not exist.");
        return -1;
    }

    // --- state ---

    public bool IsInTransition(int layer) { Layer(layer); return mRuns[layer].Next >= 0; }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var l = Layer(layer);
        return Info(l.States[mRuns[layer].Current], mRuns[layer].CurrentTime);
    }

    /// <summary>The state a transition leads to; a default record when the layer is not in transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        var l = Layer(layer);
        var run = mRuns[layer];
        return run.Next < 0 ? default : Info(l.States[run.Next], run.NextTime);
    }

    private static AnimatorStateInfo Info(RuntimeAnimatorController.State s, float time) =>
        new(s.FullPathHash, s.ShortNameHash, time / s.Length, s.Length, s.Speed, s.Loop);

    /// <summary>Jumps to a state at once (no transition); <paramref name="layer"/> -1 finds the state in any layer.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (mController is null) return;
        int hash = StringToHash(stateName);
        for (int li = 0; li < mController.mLayers.Length; li++)
        {
            if (layer >= 0 && li != layer) continue;
            var states = mController.mLayers[li].States;
            for (int si = 0; si < states.Length; si++)
            {
                if (states[si].FullPathHash != hash && states[si].ShortNameHash != hash) continue;
                mRuns[li].Current = si;
                mRuns[li].CurrentTime = normalizedTime * states[si].Length;
                mRuns[li].Next = -1;
                return;
            }
        }
        Log.Warning($"Animator on '{name}': no state '{stateName}'.");
    }

    private RuntimeAnimatorController.Layer Layer(int layer)
    {
        if (mController is null) throw new InvalidOperationException($"animator on '{name}' has no controller");
        if (layer < 0 || layer >= mController.mLayers.Length) throw new ArgumentOutOfRangeException(nameof(layer), $"layer must be 0..{mController.mLayers.Length - 1}");
        return mController.mLayers[layer];
    }

    private void ResetState()
    {
        if (mController is null) { mValues = Array.Empty<float>(); mRuns = Array.Empty<LayerRun>(); return; }
        mValues = mController.mParameters.Select(p => p.Type == AnimatorControllerParameterType.Trigger ? 0f : p.Default).ToArray();
        mRuns = mController.mLayers.Select(l => new LayerRun { Current = l.DefaultState, Next = -1, Weight = l.Weight }).ToArray();
    }

    protected internal override void OnCloned(Component original) => ResetState();

    protected internal override void OnEnable() => AnimatorSystem.Add(this);

    protected internal override void OnDisable() => AnimatorSystem.Remove(this);
}
