namespace Slowfire.Engine;

public enum LightType { Directional, Point, Spot }

public enum LightShadows { None, Hard, Soft }

/// <summary>A light; the renderer lights the world with the brightest active directional light (the sun), shining along its forward.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> sActive = new();

    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public LightShadows shadows { get; set; } = LightShadows.Soft;
    /// <summary>How dark shadows are, 0..1.</summary>
    public float shadowStrength { get; set; } = 0.6f;
    public float range { get; set; } = 10f;

    internal static IReadOnlyList<Light> Active => sActive;

    /// <summary>The light that lights the world: the brightest active directional light, or null.</summary>
    public static Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in sActive)
                if (l.type == LightType.Directional && (best is null || l.intensity > best.intensity)) best = l;
            return best;
        }
    }

    protected internal override void OnEnable() { if (!sActive.Contains(this)) sActive.Add(this); }

    protected internal override void OnDisable() => sActive.Remove(this);

    internal static void Reset() => sActive.Clear();
}
