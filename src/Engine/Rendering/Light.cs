namespace Slowfire.Engine;

public enum LightType { Directional, Point, Spot }

public enum LightShadows { None, Hard, Soft }

/// <summary>A light; the renderer lights the world with the brightest active directional light (the sun), shining along its forward.</summary>
public sealed class Light : Behaviour
{
    private sealed class State
    {
        public readonly List<Light> sActive = new();
    }

    private static State S => EngineRuntime.Slot<State>();

    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public LightShadows shadows { get; set; } = LightShadows.Soft;
    /// <summary>How dark shadows are, 0..1.</summary>
    public float shadowStrength { get; set; } = 0.6f;
    public float range { get; set; } = 10f;

    internal static IReadOnlyList<Light> Active => S.sActive;

    /// <summary>The light that lights the world: the brightest active directional light, or null.</summary>
    public static Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in S.sActive)
                if (l.type == LightType.Directional && (best is null || l.intensity > best.intensity)) best = l;
            return best;
        }
    }

    protected internal override void OnEnable() { if (!S.sActive.Contains(this)) S.sActive.Add(this); }

    protected internal override void OnDisable() => S.sActive.Remove(this);
}
