/*
 * Shows the coin reward for a finished level and leads on to the next step or back home. Create
 * attaches the controller, whose Awake wires the buttons, and then UpdatePanel sets the amounts
 * and labels. OK and a completed rewarded advertisement both go through PayCoins, which marks the
 * screen paid and disables the buttons, and then through AfterWait, which delays the move to
 * NextCallback. On the OK path an interstitial may come between that wait and the move.
 */
using System.Globalization;
using System.Numerics;
using Slowfire.App;
using Slowfire.Config;
using Slowfire.Engine;

namespace Slowfire.UI;

/// <summary>
/// The level-complete screen: the coin reward behind turning light rays, the OK button (100 coins, then maybe an
/// interstitial), the video button (300 coins for a rewarded advertisement) and a back button (home, nothing paid).
/// </summary>
public class FinishLayer : PopupPanel
{
    public const string TemplatePath = "UI/Prefabs/GameScene/FinishLayer";
    public const string RewardPlacement = "ad_reward_game_finish";
    public const string InterstitialPlacement = "ad_inter_levelEnd";
    public const string NoVideoTextKey = "@3001";
    private const float LightTurnSeconds = 6f;
    private const float PayoutWaitSeconds = 1.5f;

    public static FinishLayer? sInstance => LiveInstance<FinishLayer>();

    public Action? BackCallback;
    public Action? NextCallback;
    public int mGotCoin;
    public int mGotTimes;
    private bool mPaid;

    [NotCloned] private NodeCache? mNodes;
    private NodeCache Nodes => mNodes ??= new NodeCache(this, "FinishLayer");

    public GameObject? ccFinishLayer => Nodes.Object("FinishLayer");
    public Image? ccFinishLayer_Image => Nodes.Get<Image>("FinishLayer");
    public CanvasGroup? ccFinishLayer_CanvasGroup => Nodes.Get<CanvasGroup>("FinishLayer");
    public CustomButton? ccBackBtn_CustomButton => Nodes.Get<CustomButton>("BackBtn");
    public Text? ccIntroLabel1_Text => Nodes.Get<Text>("IntroLabel1");
    public Text? ccIntroLabel2_Text => Nodes.Get<Text>("IntroLabel2");
    public Transform? ccLightTransform => Nodes.Transform("Light");
    public Image? ccCoinBg_Image => Nodes.Get<Image>("CoinBg");
    public Text? ccGotCoinLabel_Text => Nodes.Get<Text>("GotCoinLabel");
    public CustomButton? ccAdsBtn_CustomButton => Nodes.Get<CustomButton>("AdsBtn");
    public Image? ccImage_Image => Nodes.Get<Image>("Image");
    public Text? ccAdsTimesLabel_Text => Nodes.Get<Text>("AdsTimesLabel");
    public Text? ccAdsBtnLabel_Text => Nodes.Get<Text>("AdsBtnLabel");
    public Text? ccOKBtn_Text => Nodes.Get<Text>("OKBtn");
    public CustomButton? ccOKBtn_CustomButton => Nodes.Get<CustomButton>("OKBtn");

    public static FinishLayer Create(Transform parent, Action backCb, Action nextCb) =>
        CreateOnce<FinishLayer>(TemplatePath, parent, l =>
        {
            l.BackCallback = backCb;
            l.NextCallback = nextCb;
            l.UpdatePanel();
        });

    protected override void Awake()
    {
        LocalizedText.Apply(gameObject);
        ccBackBtn_CustomButton?.onClick.AddListener(OnBack);
        ccAdsBtn_CustomButton?.onClick.AddListener(OnAds);
        ccOKBtn_CustomButton?.onClick.AddListener(OnOK);
    }

    public void UpdatePanel()
    {
        // These two values drive both labels and payouts: OK pays 100, the video pays 100 × 3 =
        // 300, and that product is also the number on the video button.
        mGotCoin = 100;
        mGotTimes = 3;
        // From an angle of 0, -720 degrees is two whole turns in 6 seconds, so each loop ends
        // facing the way it began and the restart does not show.
        if (ccLightTransform is { } light)
            light.TweenLocalAngles(new Vector3(0, 0, -720f), LightTurnSeconds).SetEase(Ease.Linear).SetUpdate(true).SetLoops(-1);
        SetText(ccIntroLabel1_Text, "@2009");
        SetText(ccIntroLabel2_Text, "@2010");
        SetText(ccGotCoinLabel_Text, "@2011", mGotCoin);
        SetText(ccAdsTimesLabel_Text, "@2012", mGotTimes);
        if (ccAdsBtnLabel_Text is { } adsLabel) adsLabel.text = (mGotCoin * mGotTimes).ToString(CultureInfo.InvariantCulture);
        SetText(ccOKBtn_Text, "@2013");
    }

    private void SetBtnEnabled(bool enable)
    {
        ccOKBtn_CustomButton?.setEnable(enable);
        ccAdsBtn_CustomButton?.setEnable(enable);
        // Back is switched off too, so a new tap during the wait after a payout cannot leave
        // through BackCallback before GoNext runs.
        ccBackBtn_CustomButton?.setEnable(enable);
    }

    private static GameManager Game => GameManager.getInstance();

    private void OnOK()
    {
        if (IsLeaving) return;
        // Paying comes before any advertisement check, so the coins do not depend on whether an
        // interstitial is allowed, available or finished.
        PayCoins(mGotCoin);
        AfterWait(() =>
        {
            var game = Game;
            bool allowed;
            try
            {
                allowed = game.GetCanInterstitialAds(InterstitialPlacement);
            }
            catch (InvalidDataException e)
            {
                // the coins are paid and the buttons are off: a broken placement must not strand the player here
                Log.Error(e.Message);
                // Without this call the player would stay on a screen whose buttons PayCoins has
                // already disabled.
                GoNext();
                return;
            }
            bool available = GameApplication.Instance.IsInterstitialAdAvailable();
            // Both conditions are needed; if either is false, the failure is reported and the game
            // moves on without an advertisement.
            if (allowed && available)
            {
                game.SendInterstitialAdsSuccess(InterstitialPlacement);
                GameApplication.Instance.ShowInterstitialAd(() =>
                {
                    // The cooldown starts and the screen leaves only when the advertisement calls
                    // back, whereas the success event was sent before it was shown.
                    Game.SetInterstitialAdsNextCD(InterstitialPlacement);
                    GoNext();
                });
            }
            else
            {
                game.SendInterstitialAdsFail(InterstitialPlacement);
                GoNext();
            }
        });
    }

    private void OnAds()
    {
        // IsLeaving is tested first because RewardAdReady has side effects: when no video can play
        // it reports a failure and shows a tip.
        if (IsLeaving || !RewardAdReady(RewardPlacement)) return;
        Game.SendRewardAdsPlay(RewardPlacement);
        GameApplication.Instance.ShowIncentivizedAd(OnRewardAdFinished);
    }

    private void OnRewardAdFinished(bool rewarded)
    {
        if (!rewarded)
        {
            // Nothing is paid and the buttons stay enabled, so the player can try the video again
            // or take the OK reward.
            Game.SendRewardAdsInterrupt(RewardPlacement);
            return;
        }
        // a late second completion, or one after OK has already paid, must not pay again
        if (mPaid || !IsAlive(this)) return;
        Game.SendRewardAdsSuccess(RewardPlacement);
        PayCoins(mGotCoin * mGotTimes);
        AfterWait(GoNext);
    }

    /// <summary>Pays once per screen: whichever paying path comes first disables the buttons and pays.</summary>
    private void PayCoins(int amount)
    {
        mPaid = true;
        SetBtnEnabled(false);
        var game = Game;
        if (mParent is not null) game.FlyCoin(mParent);
        game.SetCoinCount(game.GetCoinCount() + amount);
        // The scene may already be gone; the coin count is stored either way, and only the label
        // refresh is skipped.
        if (EngineObject.IsAlive(game.mGameScene)) game.mGameScene!.UpdateCoinLabel();
    }

    /// <summary>
    /// Runs on unscaled time, so the 1.5 seconds pass even when the game's time scale is 0.
    /// </summary>
    private void AfterWait(Action then) =>
        Tween.Sequence(this).AppendInterval(PayoutWaitSeconds).AppendCallback(then).SetUpdate(true);

    private void GoNext() => RunAndHide(NextCallback);

    private void OnBack() => RunAndHide(BackCallback);
}
