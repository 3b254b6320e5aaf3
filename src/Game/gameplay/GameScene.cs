using System.Globalization;
using System.Numerics;
using Slowfire.App;
using Slowfire.Audio;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Retention;
using Slowfire.UI;

namespace Slowfire.Gameplay;

/// <summary>
/// The controller on the root of the game scene: builds the level from its row, keeps the HUD current, shows the
/// home screen before the first touch, steers the player and opens the continue, death, finish and pause screens.
/// </summary>
public partial class GameScene : SceneBase
{
    public const string SceneName = "GameScene";
    public const string MusicKey = "5001";
    const float MusicFade = 1f;
    const float FinishDelay = 0.75f;
    const float ProgressGlide = 0.15f;

    public bool mIsHome;
    public float mSavedTimeScale = 1f;
    public LevelInfoTemplate? mLevelTemplate;
    public PlayerEntity? mPlayer;
    public GameObject? mLevel;
    [NotCloned] private Tweener<float>? mProgressGlide;

    /// <summary>The scene's ambient light, warm like the levels' evening sun.</summary>
    public Color AmbientLight = new(0.5f, 0.46f, 0.44f);

    /// <summary>False when the scene lacks a node the game needs; the scene then stays inert.</summary>
    public bool IsReady { get; private set; }

    protected override void OnCreate()
    {
        // the scene plays its sounds and banner through the application root; opened on its own, it makes one
        _ = GameApplication.Instance;
        var gm = GameManager.getInstance();
        gm.mGameScene = this;
        base.OnCreate();
        if (!CheckNodes()) return;
        IsReady = true;
        RenderSettings.ambientLight = AmbientLight;
        mBeginTouchPos = ccContainerTransform!.localPosition;
        LocalizedText.Apply(gameObject);
        ccTitleLabel_Text!.text = Localized("@2002");
        ccFingerTipLabel_Text!.text = Localized("@2003");
        var touch = ccTouchLayer_UGUIEvent!;
        touch.onPointerDown.AddListener(OnLayerTouchBegin);
        touch.onDrag.AddListener(OnLayerDraging);
        touch.onPointerUp.AddListener(OnLayerTouchEnd);
        ccPauseBtn_CustomButton!.onClick.AddListener(PauseGame);
        ccRankBtn_CustomButton!.onClick.AddListener(OnRankBtnClicked);
        SetTimeScale(1f);
        OpenHomeLayer();
        ReloadGame(false);
        gm.RefreshGameRankBoard_Level();
    }

    protected override void OnDestroyed()
    {
        if (GameManager.sInstance is { } gm && gm.mGameScene == this) gm.mGameScene = null;
    }

    private static string Localized(string key) => StringTemplate.Tem(key)?.text ?? key;

    private static GameTimeManager Timer => GameTimeManager.getInstance();

    /// <summary>Sets the time scale and the physics step that goes with it.</summary>
    private static void SetTimeScale(float scale)
    {
        Time.timeScale = scale;
        Time.fixedDeltaTime = Time.timeScale * PhysicsStep;
    }

    /// <summary>Sets the "CoinLabel" text to the purse.</summary>
    public void UpdateCoinLabel()
    {
        var label = ccCoinLabel_Text;
        if (label != null) label.text = GameManager.getInstance().GetCoinCount().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Glides the kill bar to <paramref name="ratio"/> (killed / total) on unscaled time.</summary>
    public void RefreshProgress(float ratio)
    {
        var bar = ccProgressBar_Image;
        if (bar == null) return;
        Tween.Kill(bar);
        if (mProgressGlide?.Restart(ratio) != true)
        {
            mProgressGlide = bar.TweenFillAmount(ratio, ProgressGlide);
            mProgressGlide.SetUpdate(true);
        }
    }

    /// <summary>The progress bar's glide, made stopped, so a kill replays it instead of making one.</summary>
    private void PrepareProgressGlide()
    {
        var bar = ccProgressBar_Image;
        if (mProgressGlide is not null || bar == null) return;
        mProgressGlide = bar.TweenFillAmount(bar.fillAmount, ProgressGlide);
        mProgressGlide.SetUpdate(true);
        mProgressGlide.Kill();
    }

    private void UpdateLevelLabel()
    {
        var label = ccLevelLabel_Text;
        if (label != null)
            label.text = string.Format(CultureInfo.InvariantCulture, Localized("@2005"), GameManager.getInstance().CurrentLevel);
    }

    private void OpenHomeLayer()
    {
        mIsHome = true;
        ccPauseBtn!.SetActive(false);
        ccRankBtn!.SetActive(true);
        GameManager.getInstance().ShowBanner();
        bool tutorialSeen = TutorialHelper.GetIsShowTip();
        ccFingerTip!.SetActive(!tutorialSeen);
        ccTitleBg!.SetActive(tutorialSeen);
        // the music runs from the first home screen on; a track already playing is left alone
        SampleSound2D.PlayBackground(MusicKey, MusicFade, MusicFade);
    }

    private void CloseHomeLayer()
    {
        mIsHome = false;
        ccPauseBtn!.SetActive(true);
        ccRankBtn!.SetActive(false);
        GameManager.getInstance().HideBanner();
        if (!TutorialHelper.GetIsShowTip()) TutorialHelper.SetIsShowTip();
        ccFingerTip!.SetActive(false);
        ccTitleBg!.SetActive(false);
    }

    /// <summary>The level-complete screen's "next": the following level starts at once.</summary>
    internal void NewLevel()
    {
        var gm = GameManager.getInstance();
        gm.HideBanner();
        ReloadGame(true);
        gm.CameraNeedMove = true;
    }

    /// <summary>Back to the home screen with the current level loaded.</summary>
    internal void BackToHome()
    {
        // steering keys held through a screen's button do not steer on the home screen
        ForgetFinger();
        ReloadGame(false);
        OpenHomeLayer();
        SetTimeScale(mSavedTimeScale);
    }

    internal void PauseGame()
    {
        // a finger still on the pad is lifted first, so its release cannot undo the pause
        ReleaseFinger();
        mSavedTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        PauseLayer.Create(ccScreenAdapterNodeTransform!, BackToHome, ResumeGame).doPanelClickedAction(true);
    }

    internal void ResumeGame() => SetTimeScale(mSavedTimeScale);

    /// <summary>True while a run is on screen with no popup over it: the pause button would be pressable.</summary>
    public bool IsPlaying
    {
        get
        {
            var gm = GameManager.getInstance();
            return IsReady && HasLevel && !mIsHome && !gm.IsDieState && !gm.IsFinishState && PopPanelShowCount.NoShowPopPanel();
        }
    }

    /// <summary>The pause key: pauses a run in play, and on the pause screen resumes as its resume button does.</summary>
    public void OnPauseKey()
    {
        if (PauseLayer.sInstance is { mIsPanelShow: true } pause)
        {
            pause.ccResumeBtn_CustomButton?.onClick.Invoke();
            return;
        }
        if (IsPlaying) PauseGame();
    }

    private void OnRankBtnClicked() => GameManager.getInstance().ShowGameRankBoard();

    /// <summary>The player has been killed: the continue screen opens.</summary>
    public void Die()
    {
        Timer.EndTimer();
        if (SampleSound2D.IsEffectPlaying(SlowMotionSoundKey)) SampleSound2D.StopEffect(SlowMotionSoundKey);
        RebornLayer.Create(ccScreenAdapterNodeTransform!, PopDieLayer, RebornGame).doPanelClickedAction(true);
    }

    /// <summary>The player chose to continue: a new player at the start; enemies, dropped guns and kills stay.</summary>
    public void RebornGame()
    {
        Timer.StartTimer();
        AddBulletLayer();
        GameManager.getInstance().IsDieState = false;
        ResumeSlowTime();
        AddPlayerEntity();
        StockLevel();
    }

    /// <summary>The continue screen was declined or ran out: the death screen opens.</summary>
    public void PopDieLayer()
    {
        var gm = GameManager.getInstance();
        SampleSound2D.PlayEffect("4002");
        SendLevelEndEvent(false);
        Timer.EndTimer();
        gm.ShowBanner();
        DieLayer.Create(ccPopLayer1Transform!, Restart, () =>
        {
            gm.ShowBanner();
            BackToHome();
        });
    }

    private void Restart()
    {
        var gm = GameManager.getInstance();
        gm.HideBanner();
        gm.IsDieState = false;
        ResumeSlowTime();
        ReloadGame(true);
        gm.CameraNeedMove = true;
    }

    /// <summary>The last enemy is down: the level-complete screen opens 0.75 s later, on unscaled time.</summary>
    public void Finish()
    {
        SendLevelEndEvent(true);
        Timer.EndTimer();
        SampleSound2D.PlayEffect("4006");
        var exit = ExitMarker(directOnly: true);
        if (exit != null) Slowfire.Util.KdUtils.Instantiate("Effect/eff_transfer_active", exit);
        var delay = Tween.Sequence(this);
        delay.AppendInterval(FinishDelay).AppendCallback(() =>
        {
            GameManager.getInstance().ShowBanner();
            SampleSound2D.PlayEffect("4003");
            FinishLayer.Create(ccPopLayer1Transform!, BackToHome, NewLevel).doPanelClickedAction(true);
        });
        delay.SetUpdate(true);
    }

    /// <summary>Shows the level's exit marker.</summary>
    public void ShowFinishSide() => ExitMarker(directOnly: true)?.gameObject.SetActive(true);

    /// <summary>Reports the end of a level, won or lost.</summary>
    public void SendLevelEndEvent(bool isSuccess)
    {
        var gm = GameManager.getInstance();
        gm.UEvent("UEvent_LevelEnd", new Dictionary<string, object>
        {
            ["levelid"] = gm.CurrentLevel,
            ["kill"] = gm.mEnemyCountKilled,
            ["timeLength"] = Timer.mLevelTime,
            ["continue"] = gm.mRebornCount,
            ["coin"] = gm.GetCoinCount(),
            ["result"] = isSuccess ? "Success" : "Failed",
            ["loop"] = gm.GetLoopCount(),
        });
    }
}
