namespace Slowfire.Engine;

/// <summary>Fades and gates a UI subtree: alphas multiply down the tree; blocksRaycasts false lets the pointer pass through.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float mAlpha = 1f;

    public float alpha { get => mAlpha; set => mAlpha = Mathx.Clamp01(value); }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>Stops groups above this one from affecting the subtree.</summary>
    public bool ignoreParentGroups { get; set; }
}
