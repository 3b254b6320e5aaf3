namespace Slowfire.Engine;

public enum ParticleSystemCurveMode { Constant, TwoConstants, Curve }

/// <summary>
/// A particle setting: one constant, a random value between two constants, or a curve over the particle's
/// life (times 0..1) scaled by <see cref="curveMultiplier"/>. A plain number converts to a constant.
/// </summary>
public struct MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    public float constantMin;
    public float constantMax;
    public AnimationCurve? curve;
    public float curveMultiplier;

    public MinMaxCurve() => curveMultiplier = 1f;

    public MinMaxCurve(float constant) : this()
    {
        mode = ParticleSystemCurveMode.Constant;
        constantMin = constantMax = constant;
    }

    public MinMaxCurve(float min, float max) : this()
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve) : this()
    {
        mode = ParticleSystemCurveMode.Curve;
        this.curve = curve ?? throw new ArgumentNullException(nameof(curve));
        curveMultiplier = multiplier;
    }

    /// <summary>The constant (the upper one for two constants); setting it makes this a constant.</summary>
    public float constant
    {
        readonly get => constantMax;
        set { mode = ParticleSystemCurveMode.Constant; constantMin = constantMax = value; }
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The value at <paramref name="time"/> (0..1, used by curves) for a random pick <paramref name="lerp"/> in 0..1.</summary>
    public readonly float Evaluate(float time, float lerp) => mode switch
    {
        ParticleSystemCurveMode.TwoConstants => Mathx.LerpUnclamped(constantMin, constantMax, lerp),
        ParticleSystemCurveMode.Curve => (curve?.Evaluate(time) ?? 0f) * curveMultiplier,
        _ => constantMax,
    };

    public readonly float Evaluate(float time) => Evaluate(time, 1f);

    /// <summary>The largest value it gives (a curve sampled along its length).</summary>
    internal readonly float Max()
    {
        if (mode != ParticleSystemCurveMode.Curve) return MathF.Max(constantMin, constantMax);
        float max = float.MinValue;
        for (int i = 0; i <= 8; i++) max = MathF.Max(max, Evaluate(i / 8f));
        return max;
    }

    internal readonly MinMaxCurve Copy() => this with { curve = curve?.Clone() };
}
