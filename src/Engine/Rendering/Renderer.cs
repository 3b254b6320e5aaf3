namespace Slowfire.Engine;

public enum ShadowCastingMode { Off, On }

/// <summary>
/// Base of everything that draws into the world. The host keeps a drawer per concrete type; renderers on active
/// objects are listed in <see cref="Active"/> in the order they became active.
/// </summary>
public abstract class Renderer : Component
{
    private sealed class State
    {
        public readonly List<Renderer> sActive = new();
    }

    private static State S => EngineRuntime.Slot<State>();

    private bool mEnabled = true;
    private bool mActive;
    private Material? mInstance;

    /// <summary>Renderers on active objects (enabled or not), in the order they became active, for the host's passes.</summary>
    public static IReadOnlyList<Renderer> Active => S.sActive;

    public bool enabled { get => mEnabled; set => mEnabled = value; }

    public bool isVisible => mActive && mEnabled;

    public Material? sharedMaterial { get; set; }

    /// <summary>This renderer's own copy of its material, made on first access so changes do not reach other renderers.</summary>
    public Material? material
    {
        get
        {
            if (sharedMaterial is null) return null;
            if (mInstance is null || !ReferenceEquals(mInstance, sharedMaterial))
            {
                mInstance = new Material(sharedMaterial) { name = sharedMaterial.name + " (Instance)" };
                sharedMaterial = mInstance;
            }
            return mInstance;
        }
        set { sharedMaterial = value; mInstance = value; }
    }

    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;
    public bool receiveShadows { get; set; } = true;

    /// <summary>Order among blended renderers at the same distance.</summary>
    public int sortingOrder { get; set; }

    /// <summary>The world box around what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    internal override void OnActivationChanged(bool active)
    {
        mActive = active;
        if (active) { if (!S.sActive.Contains(this)) S.sActive.Add(this); }
        else S.sActive.Remove(this);
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        mActive = false;
        S.sActive.Remove(this);
    }
}
