using System.Numerics;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.UI;

namespace Slowfire.Gameplay;

/// <summary>
/// The controller on the root of the game scene: builds the level from its row, keeps the HUD current, shows the
/// home screen before the first touch, steers the player and opens the continue, death, finish and pause screens.
/// </summary>
public partial class GameScene : SceneBase
{
    public const string SceneName = "GameScene";

    public bool IsDrag;
    public Vector3 mBeginTouchPos;
    public int MovementRange = 50;
    public float MoveAxisX;
    public float MoveAxisY;

    public bool mIsHome;
    public float mSavedTimeScale = 1f;
    public LevelInfoTemplate? mLevelTemplate;
    public PlayerEntity? mPlayer;
    public GameObject? mLevel;

    /// <summary>Sets the "CoinLabel" text to the purse.</summary>
    public void UpdateCoinLabel() { }

    /// <summary>Glides the kill bar to <paramref name="ratio"/> (killed / total) on unscaled time.</summary>
    public void RefreshProgress(float ratio)
    {
        var bar = ccProgressBar_Image;
        if (bar == null) return;
        Tween.Kill(bar);
        bar.TweenFillAmount(ratio, 0.15f).SetUpdate(true);
    }

    /// <summary>The player has been killed: the continue screen opens.</summary>
    public void Die() { }

    /// <summary>The last enemy is down: the level-complete screen opens 0.75 s later.</summary>
    public void Finish() { }

    /// <summary>The continue screen was declined or ran out: the death screen opens.</summary>
    public void PopDieLayer() { }

    /// <summary>The player chose to continue: a new player at the start, everything else as it was.</summary>
    public void RebornGame() { }

    /// <summary>Shows the level's exit marker.</summary>
    public void ShowFinishSide()
    {
        if (mLevel == null) return;
        var exit = mLevel.transform.Find("TransferNode");
        exit?.gameObject.SetActive(true);
    }

    /// <summary>Reports the end of a level, won or lost.</summary>
    public void SendLevelEndEvent(bool isSuccess) { }

    /// <summary>No finger down: the world runs at a tenth of its speed.</summary>
    public void InSlowTime()
    {
        Time.timeScale = 0.1f;
        Time.fixedDeltaTime = Time.timeScale * 0.016f;
    }

    /// <summary>A finger is down again: normal speed.</summary>
    public void ResumeSlowTime()
    {
        Time.timeScale = 1f;
        Time.fixedDeltaTime = Time.timeScale * 0.016f;
    }

    /// <summary>The level-complete screen's "next": the following level starts at once.</summary>
    internal void NewLevel() { }

    /// <summary>Back to the home screen with the current level loaded.</summary>
    internal void BackToHome() { }
}
