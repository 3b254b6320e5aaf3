using System.Numerics;

namespace Slowfire.Engine;

/// <summary>Creating and killing tweens. Each tween is stepped once per frame after Update.</summary>
public static class Tween
{
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        TweenManager.Add(new Tweener<float>(getter, setter, end, duration, Mathx.LerpUnclamped, (s, e, v, n) => v + (e - s) * n), target);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target = null) =>
        TweenManager.Add(new Tweener<Vector2>(getter, setter, end, duration, Vector2.Lerp, (s, e, v, n) => v + (e - s) * n), target);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        TweenManager.Add(new Tweener<Vector3>(getter, setter, end, duration, Vector3.Lerp, (s, e, v, n) => v + (e - s) * n), target);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null) =>
        TweenManager.Add(new Tweener<Color>(getter, setter, end, duration, Color.LerpUnclamped, (s, e, v, n) => v + (e - s) * n), target);

    /// <summary>Rotation along the shortest way.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration, object? target = null) =>
        TweenManager.Add(new Tweener<Quaternion>(getter, setter, end, duration, Quaternion.Slerp, null), target);

    /// <summary>Rotation by Euler angles taken literally, so 0 → 360 spins a full turn.</summary>
    public static Tweener<Vector3> ToAngles(Func<Vector3> getter, Action<Vector3> setter, Vector3 endEuler, float duration, object? target = null) =>
        To(getter, setter, endEuler, duration, target);

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onUpdate"/> each frame.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onUpdate, object? target = null)
    {
        float v = from;
        var t = To(() => v, x => { v = x; onUpdate(x); }, to, duration, target);
        t.From(from);
        return t;
    }

    public static Sequence Sequence(object? target = null) => TweenManager.Add(new Sequence(), target);

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenManager.Kill(target, complete);

    public static bool IsTweening(object target) => TweenManager.IsTweening(target);

    /// <summary>Room for <paramref name="targets"/> targets tweened at once, made now rather than when play first reaches them.</summary>
    public static void ReserveTargets(int targets) => TweenManager.ReserveTargets(targets);

    public static void KillAll() => TweenManager.KillAll();

    public static int ActiveCount => TweenManager.Count;
}

/// <summary>Tweens of a transform's pose; the transform is their target.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.position, v => t.position = v, end, duration, t);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.localPosition, v => t.localPosition = v, end, duration, t);

    public static Tweener<Vector3> TweenLocalScale(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.localScale, v => t.localScale = v, end, duration, t);

    public static Tweener<Vector3> TweenLocalScale(this Transform t, float end, float duration) =>
        t.TweenLocalScale(new Vector3(end, end, end), duration);

    public static Tweener<Quaternion> TweenRotation(this Transform t, Quaternion end, float duration) =>
        Tween.To(() => t.rotation, q => t.rotation = q, end, duration, t);

    public static Tweener<Quaternion> TweenLocalRotation(this Transform t, Quaternion end, float duration) =>
        Tween.To(() => t.localRotation, q => t.localRotation = q, end, duration, t);

    /// <summary>Full-angle local rotation through Euler angles (0 → 360 is one whole turn), from the angles at its start.</summary>
    public static Tweener<Vector3> TweenLocalAngles(this Transform t, Vector3 endEuler, float duration) =>
        Tween.ToAngles(() => t.localEulerAngles, v => t.localEulerAngles = v, endEuler, duration, t);
}
