/*
 * Checks how the engine's clock turns frames into game time and fixed physics steps. Frames,
 * inherited from the base class, moves the loop on by sixtieths of a real second, and the static
 * Time settings made before it decide how much game time that brings. The tests then read Time,
 * the physics blend factor or a count of FixedUpdate calls.
 */
namespace Slowfire.Engine.Tests.Core;

public sealed class TimeTests : EngineTest
{
    private sealed class Counter : Behaviour
    {
        public int Fixed;
        protected internal override void FixedUpdate() => Fixed++;
    }

    /// <summary>
    /// Both rows give 62.5 steps a real second (1 / 0.016 = 0.1 / 0.0016), so 625 in ten; one
    /// either way allows for time left over between frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.016f)]
    [InlineData(0.1f, 0.0016f)]
    public void FixedSteps_Are62Point5PerRealSecond_InPlayAndSlowMotion(float scale, float step)
    {
        var c = new GameObject("c").AddComponent<Counter>();
        Time.timeScale = scale;
        Time.fixedDeltaTime = step;
        Frames(1);
        c.Fixed = 0;
        Frames(600); // ten real seconds
        Assert.InRange(c.Fixed, 624, 626);
    }

    [Fact]
    public void ScaledAndUnscaledTime_FollowTimeScale()
    {
        Time.timeScale = 0.1f;
        Frames(60);
        Assert.Equal(0.1f, Time.time, 3);
        Assert.Equal(1f, Time.unscaledTime, 3);
        Time.timeScale = 0f;
        Frames(60);
        Assert.Equal(0.1f, Time.time, 3);
        Assert.Equal(2f, Time.unscaledTime, 3);
        Assert.Equal(120, Time.frameCount);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(1f / 60f, Time.unscaledDeltaTime, 5);
    }

    [Fact]
    public void LongFrame_IsClampedToMaximumDeltaTime()
    {
        GameLoop.Step(5f);
        Assert.Equal(Time.maximumDeltaTime, Time.time, 4);
    }

    [Theory]
    [InlineData(1f, 0.016f)]
    [InlineData(0.1f, 0.0016f)] // the slow-motion step plays in slow motion: 62.5 steps a second either way
    public void InterpolationFactor_FollowsSlowMotionFrames_AfterAnHourOfPlay(float scale, float step)
    {
        // Near 3600, float seconds lie about 0.00024 apart, which is 0.015 of a 0.016 step and far
        // over the 0.002 tolerance below.
        Time.timeScale = scale;
        Time.fixedDeltaTime = step;
        Frames(60 * 3600);
        double played = Time.timeAsDouble;
        Time.timeScale = 0.1f;
        // each slow-motion frame moves the blend on by this fraction of a step (whole steps wrap round)
        double perFrame = 0.1 / 60 / step % 1.0;
        float last = Slowfire.Engine.Physics.interpolationFactor;
        for (int i = 0; i < 600; i++)
        {
            Frames(1);
            float now = Slowfire.Engine.Physics.interpolationFactor;
            // A fall of more than half means a step was completed: 0.95 to 0.05 is an advance of
            // 0.1, not -0.9.
            double advance = now - last < -0.5 ? now - last + 1 : now - last;
            Assert.Equal(perFrame, advance, 0.002);
            last = now;
        }
        // 600 frames at a tenth speed add one game second, which the last fixed step plus the
        // blended part must reach.
        Assert.Equal(played + 1.0, Time.fixedTimeAsDouble + last * step, 1e-4);
    }
}
