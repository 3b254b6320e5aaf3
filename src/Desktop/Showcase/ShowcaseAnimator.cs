/*
 * Drives the widgets and the object handed to it from unscaled time, so they keep moving at any
 * time scale; a reference left null is skipped.
 */
using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Desktop.Showcase;

/// <summary>Keeps the showcase moving: the bar fills and empties, the radial timer runs, the sphere bobs.</summary>
internal sealed class ShowcaseAnimator : Behaviour
{
    public Image? Fill;
    public Text? FillLabel;
    public Image? Timer;
    public Transform? Bobbing;
    private float mBaseY = float.NaN;

    protected override void Update()
    {
        float t = Time.unscaledTime;
        if (Fill is not null)
        {
            // Swings between 0.2 and 0.9, about 7.9 s a cycle.
            Fill.fillAmount = 0.55f + 0.35f * MathF.Sin(t * 0.8f);
            if (FillLabel is not null) FillLabel.text = $"Level 3 · {MathF.Round(Fill.fillAmount * 100)}%";
        }
        // Drains from full to empty in 4 s, then jumps back: 0.75 at 1 s, 0.25 at 3 s.
        if (Timer is not null) Timer.fillAmount = 1f - (t * 0.25f % 1f);
        if (Bobbing is not null)
        {
            // Taken once; rereading the moved height each frame would add up the offsets.
            if (float.IsNaN(mBaseY)) mBaseY = Bobbing.position.Y;
            var p = Bobbing.position;
            Bobbing.position = new Vector3(p.X, mBaseY + 0.25f * MathF.Sin(t * 1.6f), p.Z);
        }
    }
}
