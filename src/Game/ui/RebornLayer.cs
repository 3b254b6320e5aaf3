/*
 * Counts down while the player chooses between an advertisement and giving up. Update lowers the
 * number once a second, while a separate tween drains the bar over the same span; PauseCountDown
 * and ResumeCountDown stop and restart the two together. A timeout and the back button both end in
 * OnBack. The advertisement path pauses the count, waits for OnRewardAdFinished, and then either
 * continues the game through RebornCallback or resumes the count.
 */
using System.Globalization;
using Slowfire.App;
using Slowfire.Config;
using Slowfire.Engine;

namespace Slowfire.UI;

/// <summary>
/// The continue screen after a death: a 5-second count-down in real time with a draining bar, and one continue
/// for watching a rewarded advertisement. Declining or running out of time leads to the death screen.
/// </summary>
public class RebornLayer : PopupPanel
{
    public const string TemplatePath = "UI/Prefabs/GameScene/RebornLayer";
    public const string RewardPlacement = "ad_reward_game_continue";
    public const string ClickEvent = "UEvent_LevelContinue";

    public static RebornLayer? sInstance => LiveInstance<RebornLayer>();

    public Action? BackCallback;
    public Action? RebornCallback;
    /// <summary>
    /// Time gathered towards the next one-second step, while mCurrentFillAmontTime holds the whole
    /// time counted so far and is never reduced.
    /// </summary>
    public float mUpdateTime;
    public int MaxCountDownTime = 5;
    public int CurrentDownTime = 5;
    public bool mIsPauseCountDown;
    public float mCurrentFillAmontTime;
    private bool mWaitingForAd;

    [NotCloned] private NodeCache? mNodes;
    private NodeCache Nodes => mNodes ??= new NodeCache(this, "RebornLayer");

    public GameObject? ccRebornLayer => Nodes.Object("RebornLayer");
    public Image? ccRebornLayer_Image => Nodes.Get<Image>("RebornLayer");
    public CanvasGroup? ccRebornLayer_CanvasGroup => Nodes.Get<CanvasGroup>("RebornLayer");
    public Image? ccImage_Image => Nodes.Get<Image>("Image");
    public CustomButton? ccBackBtn_CustomButton => Nodes.Get<CustomButton>("BackBtn");
    public Text? ccTitleLabel_Text => Nodes.Get<Text>("TitleLabel");
    public Image? ccBar_Image => Nodes.Get<Image>("Bar");
    public Text? ccTimeLabel_Text => Nodes.Get<Text>("TimeLabel");
    public CustomButton? ccAdsBtn_CustomButton => Nodes.Get<CustomButton>("AdsBtn");
    public Text? ccAdsLabel_Text => Nodes.Get<Text>("AdsLabel");

    public static RebornLayer Create(Transform parent, Action backCb, Action rebornCb) =>
        CreateOnce<RebornLayer>(TemplatePath, parent, l =>
        {
            l.BackCallback = backCb;
            l.RebornCallback = rebornCb;
        });

    protected override void Awake()
    {
        LocalizedText.Apply(gameObject);
        SetText(ccTitleLabel_Text, "@2007");
        SetText(ccAdsLabel_Text, "@2008");
        ccBackBtn_CustomButton?.onClick.AddListener(OnBack);
        ccAdsBtn_CustomButton?.onClick.AddListener(OnAds);
        DrainBar(MaxCountDownTime);
    }

    protected override void Update()
    {
        if (CurrentDownTime <= 0 || mIsPauseCountDown || IsLeaving) return;
        mUpdateTime += Time.unscaledDeltaTime;
        mCurrentFillAmontTime += Time.unscaledDeltaTime;
        if (mUpdateTime < 1f) return;
        // Subtracting keeps the remainder: a step reached at 1.02 leaves 0.02 for the next second.
        // A frame of 2.5 seconds takes off one second and leaves 1.5, so the following frame takes
        // off another.
        mUpdateTime -= 1f;
        CurrentDownTime--;
        if (ccTimeLabel_Text is { } label) label.text = CurrentDownTime.ToString(CultureInfo.InvariantCulture);
        if (CurrentDownTime == 0) OnBack();
    }

    public void PauseCountDown()
    {
        mIsPauseCountDown = true;
        if (ccBar_Image is { } bar) Tween.Kill(bar);
    }

    public void ResumeCountDown()
    {
        mIsPauseCountDown = false;
        // The bar drains from where it stopped: with 2.3 seconds counted, it gets 5 - 2.3 = 2.7
        // seconds to reach empty.
        DrainBar(MaxCountDownTime - mCurrentFillAmontTime);
    }

    /// <summary>Declining: the same as the player's tap on the back button.</summary>
    public void HideReborn() => OnBack();

    public void SendRebornClickEvent(bool isAds)
    {
        var game = GameManager.getInstance();
        game.UEvent(ClickEvent, new Dictionary<string, object>
        {
            ["levelid"] = game.CurrentLevel,
            ["type"] = isAds ? "continue" : "back",
        });
    }

    private void DrainBar(float seconds)
    {
        if (ccBar_Image is not { } bar) return;
        Tween.Kill(bar);
        // The clamp matters after a long frame, when the counted time can pass 5 while
        // CurrentDownTime is still above 0.
        bar.TweenFillAmount(0f, MathF.Max(0f, seconds)).SetEase(Ease.Linear).SetUpdate(true);
    }

    private void OnBack()
    {
        // RunAndHide makes the same check, but it is needed here as well so that the "back" event
        // is not sent again during the fade-out.
        if (IsLeaving) return;
        SendRebornClickEvent(false);
        RunAndHide(BackCallback);
    }

    private void OnAds()
    {
        if (IsLeaving) return;
        SendRebornClickEvent(true);
        // The "continue" event has already gone out at this point, even if no video is ready; in
        // that case the count-down simply keeps running.
        if (!RewardAdReady(RewardPlacement)) return;
        // Paused before the advertisement is shown, so the count-down cannot run out and decline
        // the offer while the player is watching.
        PauseCountDown();
        mWaitingForAd = true;
        GameManager.getInstance().SendRewardAdsPlay(RewardPlacement);
        GameApplication.Instance.ShowIncentivizedAd(OnRewardAdFinished);
    }

    private void OnRewardAdFinished(bool rewarded)
    {
        // one completion per advertisement counts; a late second one finds the screen already decided
        if (!mWaitingForAd || !IsAlive(this)) return;
        mWaitingForAd = false;
        var game = GameManager.getInstance();
        if (!rewarded)
        {
            ResumeCountDown();
            game.SendRewardAdsInterrupt(RewardPlacement);
            return;
        }
        // Raised before RebornCallback runs, so the callback already sees the new count.
        game.mRebornCount++;
        game.SendRewardAdsSuccess(RewardPlacement);
        RunAndHide(RebornCallback);
    }
}
