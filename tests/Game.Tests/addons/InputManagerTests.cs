/*
 * Checks the simulated buttons and axes that on-screen controls write to, and the switch that
 * decides whether they are read. InputManager keeps this state in static members, which outlive a
 * test object. The constructor turns simulated input on after the base constructor has reset the
 * game, and the desktop test turns it off again for itself. Button presses and releases are tied
 * to frame numbers, so the tests step frames between calls.
 */
using Slowfire.Addons;
using Slowfire.Engine;

namespace Slowfire.Game.Tests.addons;

public sealed class InputManagerTests : GameTest
{
    public InputManagerTests() => InputManager.useMobileInputOnNonMobile = true;

    [Fact]
    public void SimulatedButton_ReadsDownInTheNextFrameOnly_AndHeldUntilReleased()
    {
        Frames(3);
        // Pressed in frame 3, the button counts as held at once but reads as down only in frame 4.
        InputManager.SetButtonDown("Jump");
        Assert.False(InputManager.GetButtonDown("Jump"));
        Assert.True(InputManager.GetButton("Jump"));
        Frames(1);
        Assert.True(InputManager.GetButtonDown("Jump"));
        InputManager.SetButtonDown("Jump");   // a press while held changes nothing
        Frames(1);
        Assert.False(InputManager.GetButtonDown("Jump"));
        Assert.True(InputManager.GetButton("Jump"));
        // Had the second press, made in frame 4, been recorded, the button would have read as down
        // again in frame 5.
        Assert.Equal(3, InputManager.simulateInputs["Jump"].lastPressedFrame);

        InputManager.SetButtonUp("Jump");
        Assert.False(InputManager.GetButton("Jump"));
        Assert.False(InputManager.GetButtonUp("Jump"));
        Frames(1);
        Assert.True(InputManager.GetButtonUp("Jump"));
        Frames(1);
        Assert.False(InputManager.GetButtonUp("Jump"));
    }

    [Fact]
    public void UnknownSimulatedNames_ReadAsZeroAndUnpressed()
    {
        Assert.Equal(0f, InputManager.GetAxis("Nobody", false));
        Assert.False(InputManager.GetButton("Nobody"));
        Assert.False(InputManager.GetButtonDown("Nobody"));
        Assert.False(InputManager.GetButtonUp("Nobody"));
        // Reading an unknown name must not add an entry for it.
        Assert.Empty(InputManager.simulateInputs);
        Assert.Empty(InputManager.simulateAxis);
    }

    [Fact]
    public void SimulatedAxis_TakesTheSetValues_RawOrNot()
    {
        InputManager.SetAxisPositive("Horizontal");
        // The full value is there at once, without a frame step, so simulated axes are not
        // smoothed even when not read raw.
        Assert.Equal(1f, InputManager.GetAxis("Horizontal", false));
        InputManager.SetAxisNegative("Horizontal");
        Assert.Equal(-1f, InputManager.GetAxis("Horizontal", true));
        InputManager.SetAxis("Horizontal", 0.25f);
        Assert.Equal(0.25f, InputManager.GetAxis("Horizontal", true));
        InputManager.SetAxisZero("Horizontal");
        Assert.Equal(0f, InputManager.GetAxis("Horizontal", false));
    }

    [Fact]
    public void OnDesktop_EngineInputIsRead_AndSimulatedValuesIgnored()
    {
        InputManager.useMobileInputOnNonMobile = false;
        InputManager.SetAxis("Horizontal", 1f);
        InputManager.SetButtonDown("Fire1");
        Frames(2);
        Assert.Equal(0f, InputManager.GetAxis("Horizontal", true));
        Assert.False(InputManager.GetButton("Fire1"));
        Assert.False(InputManager.GetButtonDown("Fire1"));
    }
}
