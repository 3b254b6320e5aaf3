using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Gameplay;

/// <summary>
/// The home screen's tutorial hand: sweeps its rectangle left and right about where it was placed, dipping as a
/// finger pressing on a drag, on real time so it keeps moving whatever the time scale.
/// </summary>
public sealed class TutorialHand : Behaviour
{
    public float Amplitude = 170f;
    public float Period = 2.4f;
    public float Dip = 14f;

    [NotCloned] private Vector2 mRest;
    [NotCloned] private bool mHasRest;

    protected override void OnEnable()
    {
        if (transform is not RectTransform rect) return;
        if (!mHasRest) mRest = rect.anchoredPosition;
        mHasRest = true;
    }

    protected override void Update()
    {
        if (transform is not RectTransform rect || Period <= 0f) return;
        float phase = (float)(Time.unscaledTimeAsDouble % Period) / Period * MathF.Tau;
        float x = MathF.Sin(phase) * Amplitude;
        // pressed at the ends of the sweep, lifted as it passes the middle
        float y = -MathF.Abs(MathF.Sin(phase)) * Dip;
        rect.anchoredPosition = mRest + new Vector2(x, y);
    }
}
