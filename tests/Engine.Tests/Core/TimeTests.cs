namespace Slowfire.Engine.Tests.Core;

public sealed class TimeTests : EngineTest
{
    private sealed class Counter : Behaviour
    {
        public int Fixed;
        protected internal override void FixedUpdate() => Fixed++;
    }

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
}
