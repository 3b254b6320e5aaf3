/*
 * Plays the game scene from the home screen through a run to pause, death, finish and the next
 * level, and checks what each step leaves behind. Taps and drags go through the simulated pointer,
 * while some buttons and callbacks are invoked directly. Time scale is the state most tests share:
 * a press runs the game at normal speed, a release slows it and a pause stops it. Seconds advances
 * real time, so screens still open and close while the game is slow or paused.
 */
using System.Globalization;
using System.Numerics;
using Slowfire.Audio;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Gameplay;
using Slowfire.UI;
using Slowfire.Util;

namespace Slowfire.Game.Tests.gameplay;

public sealed class SceneFlowTests : SceneTest
{
    /// <summary>
    /// Builds the expected label from the same string table the scene reads, so rewording the text
    /// does not break the tests.
    /// </summary>
    private static string LevelText(int n) => string.Format(CultureInfo.InvariantCulture, StringTemplate.Tem("@2005")!.text, n);

    [Fact]
    public void Open_ShowsTheHomeScreen_OverTheBuiltLevel_WithTheMusicOn()
    {
        var scene = Open();
        Assert.True(scene.mIsHome && scene.IsReady);
        Assert.False(scene.ccPauseBtn!.activeSelf);
        Assert.True(scene.ccRankBtn!.activeSelf && scene.ccFingerTip!.activeSelf);
        Assert.False(scene.ccTitleBg!.activeSelf);
        Assert.Equal(StringTemplate.Tem("@2003")!.text, scene.ccFingerTipLabel_Text!.text);
        Assert.Equal(StringTemplate.Tem("@2002")!.text, scene.ccTitleLabel_Text!.text);
        Assert.Equal(LevelText(1), scene.ccLevelLabel_Text!.text);
        Assert.Equal("0", scene.ccCoinLabel_Text!.text);
        Assert.Equal(0f, scene.ccProgressBar_Image!.fillAmount);
        Assert.Single(Gm.EnemyEntities);
        Assert.Equal(1, Gm.mEnemyCountTotal);
        // The marker is already part of the built level but inactive, so the lookup has to find
        // inactive objects as well.
        Assert.False(KdUtils.FindGameObjectByName(scene.mLevel, GameScene.ExitMarkerName)!.activeSelf);
        Assert.Same(scene.mPlayer, Gm.mPlayer);
        Assert.Equal(LevelLayout.GunKey(1), scene.mPlayer!.mGun!.mGunTemplate!.key);
        Assert.Same(scene.mPlayer.transform, scene.ccMainCamera_FollowCamera!.PlayerTransform);
        Assert.False(Slowfire.App.GameTimeManager.getInstance().IsTimerOn);
        // The clip's name carries no folder, so the prefix is added back. A missing source or clip
        // gives null and fails the comparison.
        Assert.Equal("Sounds/music_loop", Sound2D.BackgroundSource?.clip?.name is { } clip ? "Sounds/" + clip : null);
        Assert.True(Sound2D.BackgroundSource!.isPlaying && Sound2D.BackgroundSource.loop);
    }

    [Fact]
    public void TheLeaderboardButton_WhereNoLeaderboardOpens_SaysSo_AndKeepsTheHomeScreen()
    {
        var scene = Open();
        // A real tap, so the button must also be reachable and not covered by the touch layer,
        // which would start the run.
        TapOn(scene.ccRankBtn!.transform);

        Assert.Equal(StringTemplate.Tem("@3002")!.text, Tips.sLastTips?.ccText_Text?.text);
        Assert.True(scene.mIsHome);
    }

    [Fact]
    public void TheSecondHomeScreen_ShowsTheTitle_InsteadOfTheTutorial()
    {
        var scene = Open();
        // The first home screen is left by starting a run and then returned to through the pause
        // screen, because the title only replaces the tutorial on a later visit.
        Tap(Centre);
        TapOn(scene.ccPauseBtn!.transform);
        Seconds(0.4f);
        PauseLayer.sInstance!.ccHomeBtn_CustomButton!.onClick.Invoke();
        Seconds(0.4f);
        Assert.True(scene.mIsHome);
        Assert.False(scene.ccFingerTip!.activeSelf);
        Assert.True(scene.ccTitleBg!.activeSelf);
    }

    [Fact]
    public void ARowOfThreeEnemies_ArmsThemInListOrder()
    {
        var scene = Open(6);
        var row = LevelInfoTemplate.Tem("Lv0006")!;
        // Pins the table row the test depends on: types 1, 2 and 1 must give Gun001, Gun002 and
        // Gun001 in that order. A changed row fails here first.
        Assert.Equal("1_2_1", row.EnemyTypes);
        var enemies = Gm.EnemyEntities;
        Assert.Equal(3, enemies.Count);
        var xs = row.EnemyPosX.Split('_').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        for (int i = 0; i < 3; i++) Assert.Equal(xs[i], enemies[i].transform.position.X, 3);
        Assert.Equal(new[] { "Gun001", "Gun002", "Gun001" }, enemies.Select(e => e.mGun!.mGunTemplate!.key));
        Assert.All(enemies, e => Assert.Same(scene.mLevel!.transform, e.transform.parent));
    }

    [Fact]
    public void AYawOf90_FacesTheEnemyTowardsPlusX()
    {
        Open(8);
        Assert.Equal("90", LevelInfoTemplate.Tem("Lv0008")!.EnemyRotateY.Split('_')[0]);
        var forward = Gm.EnemyEntities[0].transform.forward;
        // A yaw of 90 degrees turns the default forward +Z onto +X; the small tolerance absorbs
        // rounding in the rotation.
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-3f, $"forward {forward}");
    }

    [Fact]
    public void TheLastKillInSlowMotion_StaysSlowThroughTheFinishScreen_AndNextStartsTheNextLevelSlow()
    {
        var scene = Open();
        // A tap is a press and a release, so the run has started and the lifted finger leaves it
        // in slow motion.
        Tap(Centre);
        Assert.Equal(GameScene.SlowTimeScale, Time.timeScale);
        KillAll();
        Assert.True(Gm.IsFinishState);
        // The level number advances with the last kill, before the finish screen appears, which is
        // why the success event below carries 2 after level 1 was played.
        Assert.Equal(2, Gm.CurrentLevel);
        // The finish screen opens between 0.7 and 0.8 s of real time, so its delay is not
        // stretched by the slow motion.
        Seconds(0.7f);
        Assert.Null(FinishLayer.sInstance);
        Seconds(0.1f);
        Assert.NotNull(FinishLayer.sInstance);
        Assert.Equal(GameScene.SlowTimeScale, Time.timeScale);
        Assert.Equal(new[] { "4006", "4003" }, Sounds.Where(s => s is "4006" or "4003"));
        var end = Assert.Single(LevelEnds());
        // Pins the names and order of the first seven members; others may follow them.
        Assert.Equal(new[] { "levelid", "kill", "timeLength", "continue", "coin", "result", "loop" }, end.Keys.Take(7));
        Assert.Equal((2, 1, 0, "Success", 1), ((int)end["levelid"], (int)end["kill"], (int)end["continue"], (string)end["result"], (int)end["loop"]));
        Assert.IsType<float>(end["timeLength"]);
        Assert.True(KdUtils.FindGameObjectByName(scene.mLevel, GameScene.ExitMarkerName)!.transform.childCount > 0);

        // Calls the callback directly and hides the screen by hand, which passes over the OK
        // button and its payout.
        FinishLayer.sInstance!.NextCallback!();
        FinishLayer.sInstance.Hide();
        Seconds(0.4f);
        Assert.Equal(GameScene.SlowTimeScale, Time.timeScale);
        Assert.False(Gm.IsFinishState);
        Assert.Equal(LevelText(2), scene.ccLevelLabel_Text!.text);
        Assert.Equal(LevelInfoTemplate.Tem("Lv0002")!.LevelName, scene.mLevelTemplate!.LevelName);
        Assert.False(scene.mIsHome);
        Assert.True(Slowfire.App.GameTimeManager.getInstance().IsTimerOn);
        // The next level begins slow since no finger is down; pressing must still bring normal
        // speed back.
        Down(Centre);
        Assert.Equal(1f, Time.timeScale);
        Up();
    }

    [Fact]
    public void PausingInSlowMotion_ResumesSlow_AndHomeFromPause_ReturnsToNormalSpeed()
    {
        var scene = Open();
        Tap(Centre);
        TapOn(scene.ccPauseBtn!.transform);
        Assert.Equal(0f, Time.timeScale);
        // Pausing stores the scale that was in force, so that resuming returns to slow motion and
        // not to full speed.
        Assert.Equal(GameScene.SlowTimeScale, scene.mSavedTimeScale);
        Seconds(0.5f);
        scene.OnPauseKey();
        Assert.Equal(GameScene.SlowTimeScale, Time.timeScale);
        Seconds(0.5f);
        Assert.Null(PauseLayer.sInstance);

        scene.OnPauseKey();
        Assert.Equal(0f, Time.timeScale);
        Seconds(0.5f);
        PauseLayer.sInstance!.ccHomeBtn_CustomButton!.onClick.Invoke();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(scene.mIsHome);
        // On the home screen the pause key must do nothing; otherwise the scale would drop to 0
        // here.
        scene.OnPauseKey();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void PausingWithAFingerOnThePad_LiftsItFirst_SoItsReleaseCannotUndoThePause()
    {
        var scene = Open();
        DragBy(Centre, new Vector2(0, 80));
        // The finger is still down, so the game runs at scale 1. Pausing ends the drag first,
        // which drops the scale to slow, and that is the value saved. The real release afterwards
        // finds no drag to end and leaves the scale at 0.
        scene.OnPauseKey();
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(GameScene.SlowTimeScale, scene.mSavedTimeScale);
        Up();
        Assert.Equal(0f, Time.timeScale);
        Assert.False(scene.IsDrag);
    }

    [Fact]
    public void Continue_KeepsTheDeadEnemiesKillsAndProgress_AndGivesAFreshPlayerGun1()
    {
        var scene = Open(6);
        Tap(Centre);
        var first = Gm.EnemyEntities[0];
        first.Damage(1, Vector3.UnitZ);
        Seconds(0.5f);
        // One of three enemies is dead, so the bar stands at a third.
        AssertNear(1f / 3f, scene.ccProgressBar_Image!.fillAmount);
        // The old player and bullet layer are kept so that the test can show they were destroyed
        // and not reused.
        var oldPlayer = scene.mPlayer!;
        var oldBullets = Gm.mBulletLayer;
        Gm.Die();
        Assert.NotNull(RebornLayer.sInstance);
        Assert.False(Slowfire.App.GameTimeManager.getInstance().IsTimerOn);
        scene.RebornGame();
        // The frame gives the destruction of the old objects time to take effect before they are
        // checked.
        Frames(1);
        Assert.False(Gm.IsDieState);
        Assert.Equal(1f, Time.timeScale);
        Assert.NotSame(oldPlayer, scene.mPlayer);
        Assert.False(EngineObject.IsAlive(oldPlayer));
        Assert.False(EngineObject.IsAlive(oldBullets));
        Assert.Equal("Gun001", scene.mPlayer!.mGun!.mGunTemplate!.key);
        Assert.True(first.mIsDie);
        // The dead enemy stays in the list, so the count remains 3 while the kill count remains 1.
        Assert.Equal(3, Gm.EnemyEntities.Count);
        Assert.Equal(1, Gm.mEnemyCountKilled);
        AssertNear(1f / 3f, scene.ccProgressBar_Image.fillAmount);
        Assert.True(Slowfire.App.GameTimeManager.getInstance().IsTimerOn);
    }

    [Fact]
    public void RestartFromTheDeathScreen_RebuildsTheLevel_AndOpensOverTheExitMarker()
    {
        var scene = Open(6);
        Tap(Centre);
        Gm.EnemyEntities[0].Damage(1, Vector3.UnitZ);
        Seconds(0.5f);
        Gm.Die();
        Seconds(0.2f);
        scene.PopDieLayer();
        Assert.Contains("4002", Sounds);
        var end = Assert.Single(LevelEnds());
        Assert.Equal(("Failed", 6, 1), ((string)end["result"], (int)end["levelid"], (int)end["kill"]));
        var die = Slowfire.UI.DieLayer.sInstance!;
        die.RestartCallback!();
        // Kills and progress are reset within the callback itself, before another frame runs.
        Assert.Equal(0, Gm.mEnemyCountKilled);
        Assert.Equal(0f, scene.ccProgressBar_Image!.fillAmount);
        Assert.True(Gm.CameraNeedMove);
        Frames(1);
        var exit = KdUtils.FindGameObjectByNameInAllChildren(scene.mLevel, GameScene.ExitMarkerName)!.transform.position;
        // The camera starts at the exit marker plus its usual offset. Half a unit of tolerance
        // allows for movement in the one frame that has run.
        Assert.True(Vector3.Distance(exit + FollowCamera.Offset, scene.ccMainCameraTransform!.position) < 0.5f);
        Assert.All(Gm.EnemyEntities, e => Assert.False(e.mIsDie));
        Assert.False(Gm.IsDieState);
        Assert.True(Slowfire.App.GameTimeManager.getInstance().IsTimerOn);
    }

    [Fact]
    public void DyingInSlowMotion_StopsTheSlowMotionSound()
    {
        var scene = Open();
        Tap(Centre);
        Assert.True(SampleSound2D.IsEffectPlaying(GameScene.SlowMotionSoundKey));
        Gm.Die();
        Assert.False(SampleSound2D.IsEffectPlaying(GameScene.SlowMotionSoundKey));
    }

    [Fact]
    public void GoingHome_NextToADroppedGun_TakesItsPickUpTipAway()
    {
        var scene = Open(6);
        Tap(Centre);
        var enemy = Gm.EnemyEntities[0];
        enemy.Damage(1, Vector3.UnitZ);
        // Gives the dead enemy's gun time to land and become available before the player is moved
        // next to it.
        Seconds(2f);
        var gun = Assert.Single(Gm.DropedGunEntities);
        // Half a unit away is well within the offer range, so the next frames bring up the tip.
        scene.mPlayer!.transform.position = gun.transform.position + new Vector3(0.5f, 0, 0);
        Seconds(0.2f);
        // Held in a local because the player may be gone after the return home, while the tip's
        // own fate still has to be checked.
        var tip = scene.mPlayer.mGunTip;
        Assert.True(EngineObject.IsAlive(tip));
        scene.OnPauseKey();
        Seconds(0.4f);
        PauseLayer.sInstance!.ccHomeBtn_CustomButton!.onClick.Invoke();
        Seconds(0.4f);
        Assert.False(EngineObject.IsAlive(tip));
    }

    [Fact]
    public void NextFromTheFinishScreen_NextToADroppedGun_TakesItsPickUpTipAway()
    {
        var scene = Open(6);
        Tap(Centre);
        KillAll();
        Seconds(0.5f);
        var gun = Gm.DropedGunEntities[0];
        scene.mPlayer!.transform.position = gun.transform.position + new Vector3(0.5f, 0, 0);
        // Together with the half second above this makes 1 s since the last kill, enough for both
        // the tip and the finish screen to appear.
        Seconds(0.5f);
        var tip = scene.mPlayer.mGunTip;
        Assert.True(EngineObject.IsAlive(tip));
        Assert.NotNull(FinishLayer.sInstance);
        // the screen pays out first, so the next level is built from a delayed call, after the frame's updates
        FinishLayer.sInstance!.ccOKBtn_CustomButton!.onClick.Invoke();
        // Steps until the next level is in place, at most 600 frames; the assertion after the loop
        // turns a timeout into a failure.
        for (int i = 0; i < 600 && scene.mLevelTemplate!.key != "Lv0007"; i++) GameLoop.Step(Dt);
        Assert.Equal("Lv0007", scene.mLevelTemplate!.key);
        Seconds(0.2f);
        Assert.False(EngineObject.IsAlive(tip));
    }

    /// <summary>Weak holds on the level in play, its first enemy and the player, so the test itself keeps none of them.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference[] HoldLevelWeakly() => [new(Scene.mLevel), new(Gm.EnemyEntities[0]), new(Scene.mPlayer)];

    [Fact]
    public void NextFromTheFinishScreen_LetsTheOldLevelGo_AFrameAfterTheNextIsBuilt()
    {
        var scene = Open(6);
        Tap(Centre);
        KillAll();
        Seconds(0.5f);
        var old = HoldLevelWeakly();
        Seconds(0.5f);
        // All three must still be alive under the finish screen. This also shows that the weak
        // references had real targets, so the final check cannot pass on empty ones.
        Assert.All(old, w => Assert.True(w.IsAlive));
        Assert.NotNull(FinishLayer.sInstance);
        FinishLayer.sInstance!.ccOKBtn_CustomButton!.onClick.Invoke();
        for (int i = 0; i < 600 && scene.mLevelTemplate!.key != "Lv0007"; i++) GameLoop.Step(Dt);
        Assert.Equal("Lv0007", scene.mLevelTemplate!.key);
        // The loop stopped on the frame that brought in the next level, so this single step is all
        // the time the old one gets to be released.
        GameLoop.Step(Dt);
        // collected at the end of the frame after: nothing the game or the engine keeps still reaches the old level
        Assert.All(old, w => Assert.False(w.IsAlive));
    }
}
