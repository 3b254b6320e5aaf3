/*
 * Holds a particle colour setting that Evaluate resolves to one colour: mode picks the source,
 * time matters only to a gradient and lerp only to two colours.
 */
namespace Slowfire.Engine;

public enum ParticleSystemGradientMode { Color, TwoColors, Gradient }

/// <summary>A particle colour: one colour, a random blend of two, or a gradient over the particle's life (0..1).</summary>
public struct MinMaxGradient
{
    public ParticleSystemGradientMode mode;
    public Color colorMin;
    public Color colorMax;
    public Gradient? gradient;

    public MinMaxGradient(Color color) : this()
    {
        mode = ParticleSystemGradientMode.Color;
        colorMin = colorMax = color;
    }

    public MinMaxGradient(Color min, Color max) : this()
    {
        mode = ParticleSystemGradientMode.TwoColors;
        colorMin = min;
        colorMax = max;
    }

    public MinMaxGradient(Gradient gradient) : this()
    {
        mode = ParticleSystemGradientMode.Gradient;
        this.gradient = gradient ?? throw new ArgumentNullException(nameof(gradient));
        // Evaluate ignores these in gradient mode; they make the color getter answer white.
        colorMin = colorMax = Color.white;
    }

    /// <summary>The single colour; setting it makes this a constant colour.</summary>
    public Color color
    {
        // For two colours this reads the second one, colorMax.
        readonly get => colorMax;
        set { mode = ParticleSystemGradientMode.Color; colorMin = colorMax = value; }
    }

    public static implicit operator MinMaxGradient(Color color) => new(color);

    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);

    /// <summary>
    /// A lerp of 0.25 gives a quarter of the way from colorMin to colorMax; a null gradient gives
    /// white, which leaves a multiplied start colour unchanged.
    /// </summary>
    public readonly Color Evaluate(float time, float lerp) => mode switch
    {
        ParticleSystemGradientMode.TwoColors => Color.LerpUnclamped(colorMin, colorMax, lerp),
        ParticleSystemGradientMode.Gradient => gradient?.Evaluate(time) ?? Color.white,
        _ => colorMax,
    };

    /// <summary>
    /// Plain struct assignment would share the Gradient object, so it is cloned.
    /// </summary>
    internal readonly MinMaxGradient Copy() => this with { gradient = gradient?.Clone() };
}
