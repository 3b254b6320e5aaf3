/*
 * Tests steering on the pad and the slow motion that goes with it: a finger down means normal
 * speed, a lifted finger during a run means slowed time. Each test opens the scene, feeds it
 * pointer or key input, steps frames with Seconds, and reads back the move axis, arrow, time scale
 * and recorded sounds. Waits are in real time, so they last the same number of seconds whether or
 * not the game is slowed. The exceptions to the rule, such as a finished level, a dead player and
 * the home screen, have tests of their own.
 */
using System.Numerics;
using Slowfire.Audio;
using Slowfire.Engine;
using Slowfire.Gameplay;
using Slowfire.Retention;

namespace Slowfire.Game.Tests.gameplay;

public sealed class SteeringTests : SceneTest
{
    [Fact]
    public void Tap_OnHome_StartsTheRunInSlowMotion_WithoutMoving()
    {
        var scene = Open();
        Assert.True(scene.mIsHome);
        Assert.False(TutorialHelper.GetIsShowTip());
        var start = scene.mPlayer!.transform.position;
        Seconds(0.5f);
        Tap(Centre);
        Assert.False(scene.mIsHome);
        Assert.False(scene.IsDrag);
        Assert.True(TutorialHelper.GetIsShowTip());
        Assert.True(scene.ccPauseBtn!.activeSelf);
        Assert.False(scene.ccRankBtn!.activeSelf || scene.ccFingerTip!.activeSelf || scene.ccTitleBg!.activeSelf);
        Assert.Equal(GameScene.SlowTimeScale, Time.timeScale);
        // The tolerance has to be this small because the value is: a margin of 0.01 would accept a
        // fixed step of zero as well.
        AssertNear(0.0016f, Time.fixedDeltaTime, 1e-6f);
        Assert.Contains(GameScene.SlowMotionSoundKey, Sounds);
        Assert.True(SampleSound2D.IsEffectPlaying(GameScene.SlowMotionSoundKey));
        Assert.True(GameTimeManagerOn());
        Seconds(1f);
        // X and Z are compared to two decimals and height is left out, so a slight settling of the
        // body does not count as a move.
        Assert.Equal(start.X, scene.mPlayer.transform.position.X, 2);
        Assert.Equal(start.Z, scene.mPlayer.transform.position.Z, 2);
        // a second tap returns to normal speed and silences the slow-motion sound until it is lifted again
        Down(Centre);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(SampleSound2D.IsEffectPlaying(GameScene.SlowMotionSoundKey));
        Up();
    }

    [Fact]
    public void DragRight_200Units_ClampsTheKnobAt50_AndPointsTheArrowRight()
    {
        var scene = Open();
        DragBy(Centre, new Vector2(200, 0));
        Assert.True(scene.IsDrag);
        AssertNear(50f, scene.MoveAxisX, 0.05f);
        AssertNear(0f, scene.MoveAxisY, 0.05f);
        // Measured from the pad's container, so that the place of the pad itself does not enter
        // the offset.
        var knob = scene.ccControllerTransform!.localPosition - scene.ccContainerTransform!.localPosition;
        AssertNear(50f, knob.X, 0.05f);
        AssertNear(0f, knob.Y, 0.05f);
        var player = Gm.GetUGUIPosition(scene.ccScreenAdapterNodeTransform!, scene.mPlayer!.transform.position, scene.ccCanvasCamera_Camera!);
        var arrow = scene.ccMoveArrowTransform!.localPosition;
        // the arrow is placed in the frame step; the player runs on a little after it
        AssertNear(player.X + 100f, arrow.X, 3f);
        AssertNear(player.Y, arrow.Y, 3f);
        // The Euler angle may come back a full turn off, so it is first brought into the range
        // around zero: 270 / 360 rounds to 1, and 270 - 360 gives -90.
        AssertNear(-90f, Quat.ToEuler(scene.ccMoveArrowTransform.rotation).Z - 360f * MathF.Round(Quat.ToEuler(scene.ccMoveArrowTransform.rotation).Z / 360f), 0.1f);
        Assert.True(scene.ccMoveArrow!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Up();
    }

    [Fact]
    public void DragDown_PointsTheArrowDown_AndRunsThePlayerTowardsMinusZ()
    {
        var scene = Open();
        var start = scene.mPlayer!.transform.position;
        DragBy(Centre, new Vector2(0, -120));
        Seconds(0.5f);
        float z = Quat.ToEuler(scene.ccMoveArrowTransform!.rotation).Z;
        // Half a turn may read as 180 or -180, and rounding near 0.5 can go either way, so the
        // absolute value is compared.
        AssertNear(180f, MathF.Abs(z - 360f * MathF.Round(z / 360f)), 0.1f);
        var moved = scene.mPlayer.transform.position - start;
        // Down on the screen is minus Z in the world; the small allowance on X shows that the run
        // is straight.
        Assert.True(moved.Z < -1f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.X) < 0.2f, $"moved {moved}");
        Up();
        Assert.Equal(GameScene.SlowTimeScale, Time.timeScale);
    }

    [Fact]
    public void Release_FadesTheArrowOut_OnRealTime_AndGlidesItBackToThePlayer()
    {
        var scene = Open();
        DragBy(Centre, new Vector2(80, 80));
        Seconds(0.4f);
        Up();
        // Projected at the moment of release and compared 0.35 s later; the tolerance of 5 units
        // takes up any drift of the player in between.
        var player = Gm.GetUGUIPosition(scene.ccScreenAdapterNodeTransform!, scene.mPlayer!.transform.position, scene.ccCanvasCamera_Camera!);
        Assert.Equal(GameScene.SlowTimeScale, Time.timeScale);
        // At 0.15 s the fade is partway, and by 0.35 s the arrow is switched off. Time is slowed
        // from the release on, so a fade on scaled time would still be showing at the second
        // check.
        Seconds(0.15f);
        Assert.True(scene.ccMoveArrow!.activeSelf);
        var alpha = scene.ccMoveArrow_CanvasGroup!.alpha;
        Assert.InRange(alpha, 0.05f, 0.95f);
        Seconds(0.2f);
        Assert.False(scene.ccMoveArrow.activeSelf);
        var arrow = scene.ccMoveArrowTransform!.localPosition;
        Assert.True(Vector2.Distance(player, new Vector2(arrow.X, arrow.Y)) < 5f);
    }

    [Fact]
    public void ReleaseAfterTheLastKill_KeepsNormalSpeed_AndPlaysNoSlowMotionSound()
    {
        var scene = Open();
        DragBy(Centre, new Vector2(0, 60));
        KillAll();
        Seconds(0.1f);
        Assert.True(Gm.IsFinishState);
        // The list keeps growing through the test, so it is emptied here to hold only what the
        // release and the later tap play.
        Sounds.Clear();
        Up();
        Assert.Equal(1f, Time.timeScale);
        Assert.DoesNotContain(GameScene.SlowMotionSoundKey, Sounds);
        // A fresh tap must not bring the slow motion back either while the level is finished.
        Tap(Centre);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void WhileDead_TheFrameStepIgnoresADrag()
    {
        var scene = Open();
        DragBy(Centre, new Vector2(0, 60));
        Gm.Die();
        var arrow = scene.ccMoveArrowTransform!;
        // Taken after Die, so that only changes made by the later drag can break the comparison.
        var (at, turned) = (arrow.localPosition, arrow.rotation);
        // The finger swings from up to right, which would turn the arrow if the frame step still
        // read it.
        MoveTo(Centre + new Vector2(60, 0) * PixelsPerUnit);
        Seconds(0.5f);
        Assert.Equal(at, arrow.localPosition);
        Assert.Equal(turned, arrow.rotation);
    }

    [Fact]
    public void SteeringKeys_ActAsAFingerOnThePad()
    {
        var scene = Open();
        var pad = scene.ccContainerTransform!.localPosition;
        scene.SteerWithKeys(new Vector2(1, 0));
        Seconds(0.1f);
        Assert.False(scene.mIsHome);
        Assert.Equal(1f, Time.timeScale);
        // Keys have no touch point, so the pad has to stay where it was.
        Assert.Equal(pad, scene.ccContainerTransform.localPosition);
        AssertNear(50f, scene.MoveAxisX);
        scene.SteerWithKeys(new Vector2(0, 1));
        // A new direction replaces the old one within the call, with no frame in between.
        AssertNear(0f, scene.MoveAxisX);
        AssertNear(50f, scene.MoveAxisY);
        scene.SteerWithKeys(new Vector2(1, 1));
        // The diagonal is scaled to the same length as a straight push: 50 / √2 is about 35.4 on
        // each axis, not 50 on both.
        AssertNear(50f / MathF.Sqrt(2f), scene.MoveAxisX, 0.05f);
        // A zero vector acts as lifting the finger: the drag ends and slow motion starts.
        scene.SteerWithKeys(Vector2.Zero);
        Assert.False(scene.IsDrag);
        Assert.Equal(GameScene.SlowTimeScale, Time.timeScale);
        Assert.Contains(GameScene.SlowMotionSoundKey, Sounds);
    }

    [Fact]
    public void SteeringKeysHeldThroughTheFinishScreensHome_DoNotSteerOnTheHomeScreen()
    {
        var scene = Open();
        scene.SteerWithKeys(new Vector2(0, 1));
        KillAll();
        Seconds(1f);
        // The callback is invoked while the last key vector is still (0, 1); no zero vector is
        // sent first, which is the case under test.
        Slowfire.UI.FinishLayer.sInstance!.BackCallback!();
        Assert.True(scene.mIsHome);
        var start = scene.mPlayer!.transform.position;
        Seconds(0.5f);
        Assert.False(scene.IsDrag);
        Assert.True(Vector3.Distance(start, scene.mPlayer.transform.position) < 0.05f);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TheSlowedTimeLook_EasesInOverAQuarterSecondOfRealTime_AndOutWhenAFingerIsDown()
    {
        Open();
        Assert.Equal(0f, ScreenEffects.slowMotion);
        Tap(Centre);
        Seconds(0.1f);
        // After 0.1 s of 0.25 s an even rise would stand at 0.4; the range leaves room for the
        // shape of the easing and for frame steps.
        Assert.InRange(ScreenEffects.slowMotion, 0.3f, 0.6f);
        Seconds(0.2f);
        // 0.3 s have passed in all, more than the quarter second, so the value must have landed on
        // exactly 1.
        Assert.Equal(1f, ScreenEffects.slowMotion);
        Down(Centre);
        Seconds(0.3f);
        Assert.Equal(0f, ScreenEffects.slowMotion);
        Up();
    }

    private static bool GameTimeManagerOn() => Slowfire.App.GameTimeManager.getInstance().IsTimerOn;
}
