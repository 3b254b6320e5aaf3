/*
 * Moves each layer's state machine forward in time and writes the resulting pose to the bones.
 * Update binds the bones on first use, advances the layers in order, then calls Pose once. Pose
 * starts from the rest pose, lets Blend lay each layer over the result so far in mRot and mPos,
 * and only then touches the transforms. The layer runs, parameter values and bone arrays are
 * shared with the rest of the class, where setting the controller resets the runs and asks for a
 * new bind.
 */
using System.Numerics;
using System.Text;

namespace Slowfire.Engine;

// Advancing the state machine and posing the bones.
public sealed partial class Animator
{
    /// <summary>A stable 32-bit hash of a state or parameter name (CRC-32 of its UTF-8 bytes).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Unchecked because hashes above int.MaxValue wrap to negative numbers. Play compares
        // state hashes with this value.
        return unchecked((int)Crc32.Compute(Encoding.UTF8.GetBytes(name)));
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds and poses the bones (the engine calls it every frame).</summary>
    public void Update(float deltaTime)
    {
        if (mController is null) return;
        if (!mBound) Bind();
        // Only the frame time is held at zero or more; the sign of speed passes through.
        float dt = MathF.Max(0f, deltaTime) * speed;
        var layers = mController.mLayers;
        // LayerRun is a struct, so it goes by reference; a copy would lose the progress.
        for (int i = 0; i < layers.Length; i++) Advance(layers[i], ref mRuns[i], dt);
        Pose();
    }

    /// <summary>
    /// A new transition is looked for only when none is running, so one under way is never
    /// interrupted by another. One started here also gets this frame's time: with a duration of
    /// 0.25 s and steps of 0.1 s it ends on the third update.
    /// </summary>
    private void Advance(RuntimeAnimatorController.Layer layer, ref LayerRun run, float dt)
    {
        if (run.Next < 0) TryStartTransition(layer, ref run);
        var cur = layer.States[run.Current];
        run.CurrentTime += dt * cur.Speed;
        if (run.Next < 0) return;
        var next = layer.States[run.Next];
        run.NextTime += dt * next.Speed;
        run.TransitionTime += dt;
        if (run.TransitionTime >= run.TransitionDuration)
        {
            // The next state keeps the time it gathered during the crossfade, so its clip carries
            // on without a jump.
            run.Current = run.Next;
            run.CurrentTime = run.NextTime;
            run.Next = -1;
        }
    }

    /// <summary>
    /// Any-state transitions go before the state's own, each list in order, and the first one that
    /// is ready wins. At most one starts per layer and update.
    /// </summary>
    private void TryStartTransition(RuntimeAnimatorController.Layer layer, ref LayerRun run)
    {
        foreach (var t in layer.AnyState)
            if ((t.To != run.Current || t.CanTransitionToSelf) && Ready(t, layer.States[run.Current], run)) { Start(t, ref run); return; }
        foreach (var t in layer.States[run.Current].Transitions)
            if (Ready(t, layer.States[run.Current], run)) { Start(t, ref run); return; }
    }

    /// <summary>
    /// All conditions must hold; a transition with neither conditions nor an exit time is ready at
    /// once.
    /// </summary>
    private bool Ready(RuntimeAnimatorController.Transition t, RuntimeAnimatorController.State from, in LayerRun run)
    {
        // The state's time is not wrapped when it loops, so exit times above 1 count passes: 1.5
        // on a 2 s state is reached at 3 s.
        if (t.ExitTime is { } exit && run.CurrentTime / from.Length < exit) return false;
        foreach (var c in t.Conditions)
        {
            // Every parameter type is stored as a float, with booleans and triggers as 0 or 1.
            float v = mValues[c.Parameter];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Parameter values are shared by the layers, so a trigger used up by one layer is no longer
    /// set for the layers advanced after it.
    /// </summary>
    private void Start(RuntimeAnimatorController.Transition t, ref LayerRun run)
    {
        // A transition uses up the triggers it tested.
        foreach (var c in t.Conditions)
            if (mController!.mParameters[c.Parameter].Type == AnimatorControllerParameterType.Trigger) mValues[c.Parameter] = 0f;
        // An instant change never sets Next, so Pose can divide by the transition duration knowing
        // it is above zero.
        if (t.Duration <= 0f)
        {
            run.Current = t.To;
            run.CurrentTime = 0f;
            run.Next = -1;
            return;
        }
        run.Next = t.To;
        run.NextTime = 0f;
        run.TransitionTime = 0f;
        run.TransitionDuration = t.Duration;
    }

    /// <summary>Finds the controller's bones below this object by name and remembers their rest pose.</summary>
    public void Rebind()
    {
        mBound = false;
        if (mController is not null) Bind();
    }

    /// <summary>
    /// The rest pose is whatever the bones hold at this moment, so binding in the middle of an
    /// animation makes that pose the new rest pose.
    /// </summary>
    private void Bind()
    {
        var names = mController!.mBones;
        var all = gameObject.GetComponentsInChildren<Transform>(true);
        mBones = new Transform?[names.Length];
        mRestRot = new Quaternion[names.Length];
        mRestPos = new Vector3[names.Length];
        mRot = new Quaternion[names.Length];
        mPos = new Vector3[names.Length];
        mPosAnimated = new bool[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // The first transform with the name wins. A bone that is not found stays null and Pose
            // skips it, so a partial skeleton still animates.
            var t = Array.Find(all, x => x.name == names[i]);
            mBones[i] = t;
            if (t is null) continue;
            mRestRot[i] = t.localRotation;
            mRestPos[i] = t.localPosition;
        }
        // Looks at all of the controller's clips, not just those playing, so a bone goes back to
        // its rest position once a clip that moved it ends. Other bones never have their position
        // written.
        foreach (var clip in mController.mClips)
            foreach (var c in clip.mCurves)
                if (c.Positions.Length > 0) mPosAnimated[c.BoneIndex] = true;
        mBound = true;
    }

    private void Pose()
    {
        // Starting from rest each frame keeps the blends from piling up on the last frame's
        // result.
        Array.Copy(mRestRot, mRot, mRot.Length);
        Array.Copy(mRestPos, mPos, mPos.Length);
        var layers = mController!.mLayers;
        for (int li = 0; li < layers.Length; li++)
        {
            var run = mRuns[li];
            // The first layer counts in full whatever its stored weight, as there is only the rest
            // pose beneath it.
            float layerWeight = li == 0 ? 1f : run.Weight;
            if (layerWeight <= 0f) continue;
            var cur = layers[li].States[run.Current];
            var next = run.Next >= 0 ? layers[li].States[run.Next] : null;
            float w = next is null ? 0f : Math.Clamp(run.TransitionTime / run.TransitionDuration, 0f, 1f);
            Blend(cur.Clip, run.CurrentTime, next?.Clip, run.NextTime, w, layerWeight);
        }
        for (int i = 0; i < mBones.Length; i++)
        {
            var t = mBones[i];
            if (t is null) continue;
            if (mPosAnimated[i]) t.SetLocalPositionAndRotation(mPos[i], mRot[i]);
            else t.localRotation = mRot[i];
        }
    }

    /// <summary>Layer result per bone: the current clip's value crossfaded into the next's (each falling back to the pose below), laid over the pose below by the layer weight.</summary>
    private void Blend(AnimationClip? a, float timeA, AnimationClip? b, float timeB, float w, float layerWeight)
    {
        // Handles the bones the current clip has; w crossfades and layerWeight lays the result
        // over the pose below. With 0 below, 4 in a, 8 in b, w = 0.25 and a layer weight of 0.5, a
        // position goes to 5 and ends at 2.5.
        if (a is not null)
        {
            float ta = a.LocalTime(timeA);
            foreach (var c in a.mCurves)
            {
                int i = c.BoneIndex;
                var fromRot = mRot[i];
                var fromPos = mPos[i];
                var rot = c.Rotations.Length > 0 ? AnimationClip.SampleRotation(c, ta) : fromRot;
                var pos = c.Positions.Length > 0 ? AnimationClip.SamplePosition(c, ta) : fromPos;
                // If the next clip lacks this bone, the pose below stands in, so the current
                // clip's effect fades out over the transition.
                var (rb, pb) = b is null ? (fromRot, fromPos) : SampleOr(b, i, timeB, fromRot, fromPos);
                rot = Quaternion.Slerp(rot, rb, w);
                pos = Vector3.Lerp(pos, pb, w);
                mRot[i] = Quaternion.Slerp(fromRot, rot, layerWeight);
                mPos[i] = Vector3.Lerp(fromPos, pos, layerWeight);
            }
        }
        if (b is null) return;
        float tb = b.LocalTime(timeB);
        foreach (var c in b.mCurves)
        {
            // Bones in both clips were finished above, and a second pass would blend them twice.
            // Those left are only in the next clip and fade in from the pose below.
            if (a is not null && Has(a, c.BoneIndex)) continue;
            int i = c.BoneIndex;
            var fromRot = mRot[i];
            var fromPos = mPos[i];
            var rot = c.Rotations.Length > 0 ? AnimationClip.SampleRotation(c, tb) : fromRot;
            var pos = c.Positions.Length > 0 ? AnimationClip.SamplePosition(c, tb) : fromPos;
            rot = Quaternion.Slerp(fromRot, rot, w);
            pos = Vector3.Lerp(fromPos, pos, w);
            mRot[i] = Quaternion.Slerp(fromRot, rot, layerWeight);
            mPos[i] = Vector3.Lerp(fromPos, pos, layerWeight);
        }
    }

    private static bool Has(AnimationClip clip, int bone)
    {
        foreach (var c in clip.mCurves)
            if (c.BoneIndex == bone) return true;
        return false;
    }

    /// <summary>
    /// Samples the clip's curve for one bone; a missing curve or an empty channel gives back the
    /// value passed in.
    /// </summary>
    private static (Quaternion, Vector3) SampleOr(AnimationClip clip, int bone, float time, Quaternion rot, Vector3 pos)
    {
        foreach (var c in clip.mCurves)
        {
            if (c.BoneIndex != bone) continue;
            float t = clip.LocalTime(time);
            return (c.Rotations.Length > 0 ? AnimationClip.SampleRotation(c, t) : rot, c.Positions.Length > 0 ? AnimationClip.SamplePosition(c, t) : pos);
        }
        return (rot, pos);
    }
}
