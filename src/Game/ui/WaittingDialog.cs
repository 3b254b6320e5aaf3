/*
 * Keeps one waiting overlay, created on the first Show and destroyed once Hide has faded it out.
 * Awake registers the instance and starts the spinner and first fade; later calls reach it through
 * the shared slot and steer its alpha with FadeTo.
 */
using Slowfire.App;
using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.UI;

/// <summary>A full-screen waiting overlay that survives scene loads; shown and hidden with a 0.3 s fade on unscaled time.</summary>
public class WaittingDialog : Behaviour
{
    public const string TemplatePath = "Prefabs/WaittingDialog";
    private const float FadeSeconds = 0.3f;
    private const float SpinSeconds = 1.2f;

    private sealed class Statics { public WaittingDialog? instance; }

    private static Statics S => GameRuntime.Slot<Statics>();

    /// <summary>The live overlay, if any.</summary>
    public static WaittingDialog? instance => EngineObject.IsAlive(S.instance) ? S.instance : null;

    public CanvasGroup? mCanvasGroup;

    public static void Show()
    {
        if (instance is { } live)
        {
            // An overlay still fading out counts as live: FadeTo kills that fade together with its
            // destroy callback, so the overlay stays and brightens again.
            live.FadeTo(1f);
            return;
        }
        var go = KdUtils.Instantiate(TemplatePath)
            ?? throw new InvalidOperationException($"waiting overlay template \"{TemplatePath}\" is missing");
        go.AddComponent<WaittingDialog>();
    }

    public static void Hide()
    {
        if (instance is not { } live) return;
        live.FadeTo(0f)?.OnComplete(() => Destroy(live.gameObject));
    }

    protected override void Awake()
    {
        S.instance = this;
        DontDestroyOnLoad(gameObject);
        // One full turn each 1.2 s, or 300 degrees per second; linear easing keeps the speed even
        // where the endless loop restarts.
        KdUtils.FindGameObjectByNameInAllChildren(gameObject, "Spinner")?.transform
            .TweenLocalAngles(new System.Numerics.Vector3(0, 0, -360f), SpinSeconds).SetEase(Ease.Linear).SetUpdate(true).SetLoops(-1);
        mCanvasGroup = GetComponent<CanvasGroup>();
        if (mCanvasGroup is null) return;
        mCanvasGroup.alpha = 0f;
        FadeTo(1f);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S.instance, this)) S.instance = null;
    }

    private TweenBase? FadeTo(float alpha)
    {
        if (mCanvasGroup is null) return null;
        // Only one fade may drive the alpha, or opposing Show and Hide fades would compete.
        Tween.Kill(mCanvasGroup);
        return mCanvasGroup.TweenFade(alpha, FadeSeconds).SetEase(Ease.Linear).SetUpdate(true);
    }
}
