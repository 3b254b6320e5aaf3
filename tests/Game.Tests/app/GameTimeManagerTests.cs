/*
 * Checks the level timer, a singleton component that adds up scaled game time while it is switched
 * on. The tests advance it with Frames under different time scales and read the total between
 * phases, so each expected value builds on the phase before.
 */
using Slowfire.App;
using Slowfire.Engine;

namespace Slowfire.Game.Tests.App;

public class GameTimeManagerTests : GameTest
{
    [Fact]
    public void LevelTime_CountsGameTime_SlowMotionATenth_PauseNothing_AndSurvivesOffAndOn()
    {
        var timer = GameTimeManager.getInstance();
        Assert.Same(timer, GameTimeManager.getInstance());
        Assert.False(timer.IsTimerOn);

        Time.timeScale = 0.1f;
        timer.StartTimer();
        Frames(600); // 10 s of real time in slow motion
        // 600 frames at 60 per second and a scale of 0.1 make 1 s; the margin allows for a few
        // frames and rounding.
        Assert.InRange(timer.GetLevelTime(), 0.95f, 1.05f);

        Time.timeScale = 0f;
        Frames(120);
        Assert.InRange(timer.GetLevelTime(), 0.95f, 1.05f);

        Time.timeScale = 1f;
        // EndTimer stops the count without clearing it. The 60 frames that follow add nothing, and
        // the 60 after ResumeTimer bring the total from 1 s to 2 s.
        timer.EndTimer();
        Frames(60);
        timer.ResumeTimer();
        Frames(60);
        Assert.InRange(timer.GetLevelTime(), 1.95f, 2.05f);

        // With the timer paused nothing is added after the reset, so the total can be compared
        // with exactly zero.
        timer.PauseTimer();
        timer.ResetLevelTime();
        Frames(30);
        Assert.Equal(0f, timer.GetLevelTime());
    }

    [Fact]
    public void Instance_SurvivesSceneLoads_AndIsMadeAnewWhenDestroyed()
    {
        var timer = GameTimeManager.getInstance();
        SceneManager.Register("Next", _ => { });
        SceneManager.LoadScene("Next");
        Frames(1);
        Assert.Same(timer, GameTimeManager.getInstance());

        // DestroyImmediate acts at once, so getInstance has to notice the dead instance without a
        // frame in between.
        EngineObject.DestroyImmediate(timer.gameObject);
        var fresh = GameTimeManager.getInstance();
        Assert.NotSame(timer, fresh);
        Assert.False(fresh.IsTimerOn);
    }
}
