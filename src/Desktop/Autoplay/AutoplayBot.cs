using System.Numerics;
using Slowfire.App;
using Slowfire.Engine;
using Slowfire.Gameplay;
using Slowfire.UI;

namespace Slowfire.Desktop.Autoplay;

/// <summary>How the bot plays: how many levels, where it lets itself be hit once, and when it gives up.</summary>
internal sealed record AutoplaySettings(int? Levels, int? DeathLevel, float Reaction = AutoplaySettings.PersonReaction)
{
    /// <summary>A quick person's reaction, in real seconds.</summary>
    public const float PersonReaction = 0.25f;

    /// <summary>Attempts (lives without a continue) a level may take before the run gives up on it.</summary>
    public int MaxAttempts { get; init; } = 12;

    /// <summary>Real seconds (slow motion included) without a kill, a death or a level's end before the run calls the bot stuck.</summary>
    public double MaxQuietSeconds { get; init; } = 300;
}

/// <summary>
/// A player made of code. It is an input source: each frame it looks at the game and answers with the pointer
/// state a mouse would report — so everything it does goes through the event system, the touch layer and the
/// buttons exactly as a person's clicks do. It leaves the home screen with a touch, fights with drags (see
/// <see cref="Tactics"/>), lifts the finger to stand in slow motion, takes a better gun from the tip button, and
/// answers the screens: on level complete the rewarded button on even levels and OK otherwise, trying the other
/// buttons when a press does not take (back home after the last level it was asked for), on the continue screen
/// it declines (so every death is a new attempt)
/// except after its one deliberate death, and on the death screen it restarts.
/// </summary>
internal sealed class AutoplayBot : IInputSource
{
    /// <summary>Real seconds the bot leaves a screen alone after pressing one of its buttons.</summary>
    private const double AfterPress = 0.6;

    private static readonly IReadOnlySet<KeyCode> NoKeys = new HashSet<KeyCode>();

    private readonly AutoplaySettings mSettings;
    private readonly LevelReport mReport;
    private readonly IInputSource? mKeys;
    private readonly Finger mFinger = new();
    private readonly UiLocator mUi = new();
    private readonly Tactics mTactics;
    private double mWaitUntil;
    private FinishLayer? mFinish;
    private int mFinishStep;
    private bool mReckless, mDeathTaken, mContinuePending;

    /// <param name="keys">Where keys come from (the window's keyboard stays live during autoplay); its pointer is ignored.</param>
    public AutoplayBot(AutoplaySettings settings, LevelReport report, IInputSource? keys)
    {
        mSettings = settings;
        mReport = report;
        mKeys = keys;
        mTactics = new Tactics(settings.Reaction);
    }

    /// <summary>The asked-for levels are won and the bot is back on the home screen.</summary>
    public bool Done { get; private set; }

    public InputSnapshot Read()
    {
        var keys = mKeys?.Read().KeysDown ?? NoKeys;
        if (!mFinger.Busy && !Done) Decide();
        mFinger.Advance();
        return new InputSnapshot(mFinger.Position, mFinger.IsDown ? 1 : 0, keys, Vector2.Zero);
    }

    /// <summary>Why the run should stop trying, or null while the bot is making progress.</summary>
    public string? GiveUpReason(LevelReport report)
    {
        if (report.Attempt > mSettings.MaxAttempts) return $"not won in {mSettings.MaxAttempts} attempts";
        if (report.QuietSeconds > mSettings.MaxQuietSeconds) return $"nothing happened for {mSettings.MaxQuietSeconds:0} s";
        return null;
    }

    private bool LevelsDone => mSettings.Levels is int n && mReport.Won >= n;

    private void Decide()
    {
        var gm = GameManager.sInstance;
        var scene = gm?.mGameScene;
        if (gm is null || scene is null || !EngineObject.IsAlive(scene))
        {
            mFinger.Lift();
            return;
        }
        if (gm.IsDieState && mReckless)
        {
            // the deliberate death: the continue screen is answered with the advertisement
            mReckless = false;
            mDeathTaken = mContinuePending = true;
        }
        if (Time.unscaledTimeAsDouble < mWaitUntil) return;
        if (FinishLayer.sInstance is { } finish) OnFinish(gm, finish);
        else if (RebornLayer.sInstance is { } reborn) OnContinue(reborn);
        else if (DieLayer.sInstance is { } die) Press(die.ccRestartBtn_CustomButton);
        else if (PauseLayer.sInstance is { } pause) Press(pause.ccResumeBtn_CustomButton);
        else if (scene.mIsHome && LevelsDone)
        {
            mFinger.Lift();
            Done = true;
        }
        else if (gm.IsDieState || gm.IsFinishState || gm.mPlayer is not { } player || !player.isActiveAndEnabled || scene.mLevel is not { } level)
        {
            if (mFinger.IsDown) mFinger.Lift();
        }
        else Play(gm, scene, player, level);
    }

    /// <summary>
    /// The level-complete screen: the button the policy prefers, then the others in turn if a press does not
    /// take (nothing happens, or the button cannot be pressed), and finally back home.
    /// </summary>
    private void OnFinish(GameManager gm, FinishLayer finish)
    {
        if (mFinish != finish)
        {
            mFinish = finish;
            mFinishStep = 0;
        }
        // wait while the reward is being paid (every button is off) or the screen fades in
        if (finish.ccFinishLayer_CanvasGroup is { alpha: < 0.95f } || finish.ccBackBtn_CustomButton is { mEnabled: false }) return;
        // the level number has already moved on to the next level
        bool preferAds = (gm.CurrentLevel - 1) % 2 == 0;
        CustomButton?[] order = LevelsDone ? [finish.ccBackBtn_CustomButton]
            : preferAds ? [finish.ccAdsBtn_CustomButton, finish.ccAdsBtn_CustomButton, finish.ccOKBtn_CustomButton, finish.ccBackBtn_CustomButton]
            : [finish.ccOKBtn_CustomButton, finish.ccAdsBtn_CustomButton, finish.ccAdsBtn_CustomButton, finish.ccBackBtn_CustomButton];
        var button = order[Math.Min(mFinishStep, order.Length - 1)];
        mFinishStep++;
        if (!Press(button)) mWaitUntil = Time.unscaledTimeAsDouble + AfterPress;
    }

    private void OnContinue(RebornLayer reborn)
    {
        // keep asking for the advertisement until one is available or the count-down runs out
        if (mContinuePending) Press(reborn.ccAdsBtn_CustomButton);
        else Press(reborn.ccBackBtn_CustomButton);
    }

    private void Play(GameManager gm, GameScene scene, PlayerEntity player, GameObject level)
    {
        mContinuePending = false;
        bool reckless = mReckless = mSettings.DeathLevel == gm.CurrentLevel && !mDeathTaken;
        if (!reckless && player.mGunTip is { } tip && Tactics.GunRank(player.mNearestGun) > Tactics.GunRank(player.mGun)
            && mUi.PressPoint(tip) is { } at)
        {
            mFinger.Tap(at);
            return;
        }
        var plan = mTactics.Decide(gm, player, level, reckless);
        if (plan.Lift)
        {
            mFinger.Lift();
            return;
        }
        if (!mFinger.IsDown)
        {
            if (Anchor(scene) is not { } anchor) return;
            mFinger.Steer(anchor, plan.Move, plan.Aim, Radius);
        }
        else mFinger.Steer(Vector2.Zero, plan.Move, plan.Aim, Radius);
    }

    /// <summary>How far the finger drags from where it went down: well past the pad's reach at any window size.</summary>
    private static float Radius => MathF.Max(Finger.DragStart * 2f, MathF.Min(Screen.width, Screen.height) * 0.1f);

    /// <summary>A point in the lower middle of the screen where a press lands on the touch layer and a drag round it stays on screen.</summary>
    private Vector2? Anchor(GameScene scene)
    {
        if (scene.ccTouchLayer is not { } layer) return null;
        float w = Screen.width, h = Screen.height;
        ReadOnlySpan<(float X, float Y)> spots = [(0.5f, 0.3f), (0.5f, 0.45f), (0.3f, 0.3f), (0.7f, 0.3f), (0.5f, 0.6f), (0.3f, 0.55f), (0.7f, 0.55f)];
        foreach (var (x, y) in spots)
        {
            var p = new Vector2(w * x, h * y);
            if (mUi.TopmostIs(p, layer)) return p;
        }
        return null;
    }

    /// <summary>Taps the button when a press would land on it; false while it is hidden, fading, covered or disabled.</summary>
    private bool Press(CustomButton? button)
    {
        if (button is null || !button.mEnabled || mUi.PressPoint(button.gameObject) is not { } at) return false;
        mFinger.Tap(at);
        mWaitUntil = Time.unscaledTimeAsDouble + AfterPress;
        return true;
    }
}
