using System.Globalization;
using System.Numerics;
using Slowfire.App;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.UI;

/// <summary>
/// The base of every popup layer: fades in, fades out and then destroys its own object. Fades run on unscaled
/// time, so they play while the game is paused (time scale 0) or in slow motion. The object carries a canvas group.
/// </summary>
public class PopupPanel : Behaviour
{
    public const float FadeSeconds = 0.3f;

    public bool mIsPanelShow;

    /// <summary>The transform the screen was created under.</summary>
    public Transform? mParent;
    private bool mLeaving;
    private int mCountHeld;

    /// <summary>
    /// True once the panel has been told to hide: it is on its way out, so the screens' buttons stop acting (a second
    /// tap during the fade-out would run the screen's callback and report its event again).
    /// </summary>
    public bool IsLeaving => mLeaving || IsDestroyed;

    /// <summary>With <paramref name="needSwitch"/> the panel toggles; without, it is only shown if hidden. Returns whether it is shown.</summary>
    public bool doPanelClickedAction(bool needSwitch)
    {
        if (needSwitch)
        {
            if (mIsPanelShow) Hide();
            else Show();
        }
        else if (!mIsPanelShow)
        {
            Show();
        }
        return mIsPanelShow;
    }

    public void Show()
    {
        mIsPanelShow = true;
        FadeIn(null, 1f);
    }

    public void Hide()
    {
        mIsPanelShow = false;
        mLeaving = true;
        FadeOut(null);
    }

    protected void FadeIn(Action? callback, float scale)
    {
        if (IsDestroyed) return;
        PopPanelShowCount.AddCount();
        mCountHeld++;
        var group = PanelGroup;
        group.alpha = 0f;
        transform.localScale = new Vector3(scale, scale, scale);
        group.TweenFade(1f, FadeSeconds).SetEase(Ease.Linear).SetUpdate(true).OnComplete(() => callback?.Invoke());
    }

    protected void FadeOut(Action? callback)
    {
        // a panel its owner has already destroyed has nothing left to fade
        if (IsDestroyed) return;
        PanelGroup.TweenFade(0f, FadeSeconds).SetEase(Ease.Linear).SetUpdate(true).OnComplete(() =>
        {
            callback?.Invoke();
            if (mCountHeld > 0)
            {
                PopPanelShowCount.SubCount();
                mCountHeld--;
            }
            Destroy(gameObject);
        });
    }

    /// <summary>A panel destroyed by its owner before its fade-out ended no longer counts as on screen.</summary>
    protected override void OnDestroy()
    {
        for (; mCountHeld > 0; mCountHeld--) PopPanelShowCount.SubCount();
    }

    private sealed class LiveScreen<T> where T : PopupPanel { public T? sInstance; }

    /// <summary>The live screen of kind <typeparamref name="T"/>, if any (one that is fading out still counts).</summary>
    protected static T? LiveInstance<T>() where T : PopupPanel =>
        GameRuntime.Slot<LiveScreen<T>>().sInstance is { } live && IsAlive(live) ? live : null;

    /// <summary>
    /// The screens' Create: while a screen of this kind is alive it is returned unchanged; otherwise the template is
    /// copied under <paramref name="parent"/>, the controller added (it wires its buttons as it wakes), remembered,
    /// and <paramref name="setUp"/> gives it its callbacks.
    /// </summary>
    protected static T CreateOnce<T>(string templatePath, Transform parent, Action<T> setUp) where T : PopupPanel, new()
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (LiveInstance<T>() is { } live) return live;
        var go = KdUtils.Instantiate(templatePath, parent)
            ?? throw new InvalidOperationException($"screen template \"{templatePath}\" is missing");
        var screen = go.AddComponent<T>();
        GameRuntime.Slot<LiveScreen<T>>().sInstance = screen;
        screen.mParent = parent;
        setUp(screen);
        return screen;
    }

    /// <summary>A button handler that leaves the screen: runs <paramref name="callback"/>, then hides (once).</summary>
    protected void RunAndHide(Action? callback)
    {
        if (IsLeaving) return;
        callback?.Invoke();
        Hide();
    }

    /// <summary>Sets a label to the localised text of <paramref name="key"/>, formatted with <paramref name="args"/> if any.</summary>
    protected static void SetText(Text? label, string key, params object[] args)
    {
        if (label is null) return;
        var text = StringTemplate.Tem(key)?.text ?? key;
        label.text = args.Length == 0 ? text : string.Format(CultureInfo.InvariantCulture, text, args);
    }

    /// <summary>
    /// Whether a rewarded advertisement for <paramref name="placement"/> may play now; if not, reports the failure and
    /// tells the player there is no video.
    /// </summary>
    protected static bool RewardAdReady(string placement)
    {
        var game = GameManager.getInstance();
        if (game.GetCanRewardAds(placement) && GameApplication.Instance.IsIncentivizedAdAvailable()) return true;
        game.SendRewardAdsFail(placement);
        Tips.ShowKey(FinishLayer.NoVideoTextKey);
        return false;
    }

    private CanvasGroup PanelGroup =>
        GetComponent<CanvasGroup>() ?? throw new InvalidOperationException($"popup \"{name}\" has no canvas group");
}
