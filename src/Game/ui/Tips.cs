/*
 * Shows short messages through a single toast object that successive calls share. Show reuses the
 * toast while it is alive, or builds one from the template under the root canvas, then Present
 * sets the text and restarts the fades. The last fade destroys the object, and OnDestroy empties
 * the slot so that the next call builds a new one.
 */
using System.Numerics;
using Slowfire.App;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.UI;

/// <summary>The toast: one short text on screen at a time, gone 2 s after the last message.</summary>
public class Tips : Behaviour
{
    public const string TemplatePath = "UI/Prefabs/tips";
    private const float FadeInSeconds = 0.15f;
    private const float StaySeconds = 2f;
    private const float FadeOutSeconds = 0.3f;

    private sealed class Statics { public Tips? sLastTips; }

    private static Statics S => GameRuntime.Slot<Statics>();

    /// <summary>The toast on screen, if any.</summary>
    public static Tips? sLastTips => EngineObject.IsAlive(S.sLastTips) ? S.sLastTips : null;

    [NotCloned] private NodeCache? mNodes;
    private NodeCache Nodes => mNodes ??= new NodeCache(this, "Tips");

    public GameObject? ccTips => Nodes.Object("Tips");
    public CanvasGroup? ccTips_CanvasGroup => Nodes.Get<CanvasGroup>("Tips");
    public Canvas? ccTips_Canvas => Nodes.Get<Canvas>("Tips");
    public Image? ccBG1_Image => Nodes.Get<Image>("BG1");
    public Image? ccBG2_Image => Nodes.Get<Image>("BG2");
    public Text? ccText_Text => Nodes.Get<Text>("Text");

    /// <summary>Shows the text of string key <paramref name="key"/> (the key itself where the table lacks it).</summary>
    public static void ShowKey(string key) => Show(StringTemplate.Tem(key)?.text ?? key);

    public static void Show(string text)
    {
        var tips = sLastTips;
        if (tips is null)
        {
            var canvas = KdUtils.RootCanvas ?? throw new InvalidOperationException("no root canvas to show a toast on");
            var go = KdUtils.Instantiate(TemplatePath, canvas.transform)
                ?? throw new InvalidOperationException($"toast template \"{TemplatePath}\" is missing");
            tips = go.AddComponent<Tips>();
            S.sLastTips = tips;
            // Starts transparent so that Present fades it in from 0; a reused toast continues from
            // its current alpha.
            tips.Group.alpha = 0f;
        }
        tips.Present(text);
    }

    private CanvasGroup Group => ccTips_CanvasGroup ?? throw new InvalidOperationException("toast template has no canvas group");

    private void Present(string text)
    {
        var group = Group;
        // Drops the previous message's pending fade-out, whose completion would otherwise destroy
        // the toast under the new text.
        Tween.Kill(group);
        group.TweenFade(1f, FadeInSeconds).SetEase(Ease.Linear).SetUpdate(true);
        Tween.Kill(transform);
        transform.localPosition = Vector3.Zero;
        if (ccText_Text is { } label) label.text = text;
        // The delay counts from this call, not from the end of the fade-in: opaque at 0.15 s,
        // fading from 2 s, destroyed at 2.3 s.
        group.TweenFade(0f, FadeOutSeconds).SetEase(Ease.Linear).SetDelay(StaySeconds).SetUpdate(true)
            .OnComplete(() => Destroy(gameObject));
    }

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this toast, so a late destruction cannot drop a
        // newer one.
        if (ReferenceEquals(S.sLastTips, this)) S.sLastTips = null;
    }
}
