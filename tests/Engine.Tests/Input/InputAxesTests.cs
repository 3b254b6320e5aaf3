/*
 * Checks named axes and buttons by feeding simulated keys and mouse buttons, running frames and
 * reading Input. Simulated input takes effect when Frames runs, so every read follows a frame.
 */
namespace Slowfire.Engine.Tests.Input;

using Input = Slowfire.Engine.Input;

public sealed class InputAxesTests : EngineTest
{
    [Fact]
    public void KeyAxis_IsRawAtOnce_AndEasesWhenSmoothed()
    {
        var sim = InputSimulator.Install();
        sim.KeyDown(KeyCode.D);
        Frames(1, 0.1f);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        // The smoothed value moves 3 units per second: 0.1 s gives 0.3, and a second frame 0.6.
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 3);
        Frames(1, 0.1f);
        Assert.Equal(0.6f, Input.GetAxis("Horizontal"), 3);

        sim.KeyUp(KeyCode.D).KeyDown(KeyCode.LeftArrow);
        Frames(1, 0.1f);
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        // Easing back from 0.6 would give 0.3; restarting at zero gives -0.3.
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 3);   // a reversal snaps through zero
    }

    [Fact]
    public void Buttons_FollowTheirKeys_AndUnknownNamesThrow()
    {
        var sim = InputSimulator.Install();
        // Mouse button 0 drives "Fire1".
        sim.Press(0);
        Frames(1);
        Assert.True(Input.GetButtonDown("Fire1"));
        Assert.True(Input.GetButton("Fire1"));
        Frames(1);
        Assert.False(Input.GetButtonDown("Fire1"));
        sim.Release(0);
        Frames(1);
        Assert.True(Input.GetButtonUp("Fire1"));
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Throttle"));
        Assert.Throws<ArgumentException>(() => Input.GetButton("Warp"));
    }
}
