/*
 * Plays level one from the first touch to the opening of level two, using simulated pointer input
 * and stepped frames. The order matters: drag towards the enemy, lift, hold still until somebody
 * dies, wait for the finish layer, tap its OK button, then wait for the next level template.
 * StepUntil covers the waits whose length is not known, Seconds the fixed ones.
 */
using System.Numerics;
using Slowfire.Engine;
using Slowfire.Gameplay;
using Slowfire.UI;

namespace Slowfire.Game.Tests.gameplay;

public sealed class SceneLevelOneTests : SceneTest
{
    /// <summary>Runs frames until <paramref name="done"/> holds; false when <paramref name="seconds"/> of frames pass first.</summary>
    private static bool StepUntil(Func<bool> done, float seconds)
    {
        // The time limit is cut to whole frames. The condition is asked before each step, so one
        // that already holds costs no frame, and the call after the loop catches one that came
        // true on the last step.
        for (int i = 0, n = (int)(seconds / Dt); i < n; i++)
        {
            if (done()) return true;
            GameLoop.Step(Dt);
        }
        return done();
    }

    [Fact]
    public void LevelOne_PlayedThroughThePointer_IsWon_AndOkOpensLevelTwo()
    {
        var scene = Open(1);
        var enemy = Assert.Single(Gm.EnemyEntities);
        var start = new Vector2(ScreenW / 2f, ScreenH * 0.25f);
        // run up until the enemy is in range, then hold the finger still: the player stands and fires
        Down(start);
        MoveTo(start + new Vector2(0, 80) * PixelsPerUnit);
        Assert.True(scene.IsDrag && Time.timeScale == 1f);
        Seconds(0.5f);
        Up();
        Down(start);
        Assert.False(scene.IsDrag);
        Assert.True(StepUntil(() => enemy.mIsDie || Gm.IsDieState, 10f), "nobody died within 10 s");
        Assert.True(enemy.mIsDie, "the player died first");
        Assert.True(Gm.IsFinishState);
        Assert.Equal(2, Gm.CurrentLevel);
        float killedAt = Time.unscaledTime;
        Up();
        Assert.Equal(1f, Time.timeScale);

        Assert.True(StepUntil(() => FinishLayer.sInstance is not null, 2f));
        // Both moments are only seen at frame boundaries, hence two frames of slack around 0.75 s.
        AssertNear(0.75f, Time.unscaledTime - killedAt, 2 * Dt);
        Seconds(0.5f);
        TapOn(FinishLayer.sInstance!.ccOKBtn_CustomButton!.transform);
        Assert.Equal(100, Gm.GetCoinCount());
        Assert.True(StepUntil(() => scene.mLevelTemplate?.key == "Lv0002", 10f), $"level 2 did not open; calls {string.Join(";", App.Calls)} events {string.Join(";", App.Events.Select(e => e.Name))}");
        // Asked again so that a second payout while level two opens would show.
        Assert.Equal(100, Gm.GetCoinCount());
        Assert.Equal("100", scene.ccCoinLabel_Text!.text);
        Assert.False(Gm.IsFinishState);
        Assert.False(scene.mIsHome);
        Assert.Equal(Gm.EnemyEntities.Count, Gm.mEnemyCountTotal);
        Seconds(0.5f);
        Assert.Null(FinishLayer.sInstance);
    }
}
