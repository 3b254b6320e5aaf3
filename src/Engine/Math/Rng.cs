using System.Numerics;

namespace Slowfire.Engine;

/// <summary>
/// The game's shared random numbers. One stream for the whole run, so <c>--seed</c> makes a run repeat;
/// main thread only.
/// </summary>
public static class Rng
{
    private sealed class State
    {
        public System.Random sRandom = new();
    }

    private static State S => EngineRuntime.Slot<State>();

    /// <summary>Restarts the stream from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => S.sRandom = new System.Random(seed);

    /// <summary>A float in [0, 1).</summary>
    public static float value => (float)S.sRandom.NextDouble();

    /// <summary>A float in [min, max).</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>An int in [min, max); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : S.sRandom.Next(min, max);

    public static Vector2 insideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2f), r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f), a = Range(0f, MathF.PI * 2f), r = MathF.Sqrt(1f - z * z);
            return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
        }
    }

    public static Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt(value);

    public static Quaternion rotation => Quat.LookRotation(onUnitSphere, onUnitSphere);
}
