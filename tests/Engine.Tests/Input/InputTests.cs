/*
 * Checks how mouse and key state appears through Input frame by frame. InputSimulator queues
 * changes, Frames applies them, and the assertions read the state of the frame just run. One test
 * follows the left button as touch 0 through its phases; the other checks that down and up flags
 * last a single frame.
 */
using System.Numerics;

namespace Slowfire.Engine.Tests.Input;

using Input = Slowfire.Engine.Input;

public sealed class InputTests : EngineTest
{
    [Fact]
    public void Mouse_MirrorsAsTouchZero_ThroughBeganMovedStationaryEnded()
    {
        var sim = InputSimulator.Install();
        var phases = new List<TouchPhase>();
        // Records a phase only while a touch exists, so frames without one add nothing to the
        // list.
        void Frame() { Frames(1); if (Input.touchCount > 0) phases.Add(Input.GetTouch(0).phase); }

        sim.MoveTo(10, 20);
        Frame();
        Assert.Equal(0, Input.touchCount);
        sim.Press();
        Frame();
        sim.MoveTo(15, 20);
        Frame();
        // The pointer went from x 10 to 15 since the previous frame, giving a delta of 5.
        Assert.Equal(new Vector2(5, 0), Input.GetTouch(0).deltaPosition);
        Frame();
        sim.Release();
        Frame();
        // Ended lasts one frame. In this one the touch is gone, so the list stops at four phases.
        Frame();
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended }, phases);
        Assert.Equal(0, Input.touchCount);
        Assert.Equal(new Vector3(15, 20, 0), Input.mousePosition);
    }

    [Fact]
    public void ButtonsAndKeys_DownAndUpLastOneFrame()
    {
        var sim = InputSimulator.Install();
        sim.Press(1).KeyDown(KeyCode.Space);
        Frames(1);
        Assert.True(Input.GetMouseButtonDown(1) && Input.GetMouseButton(1) && !Input.GetMouseButtonDown(0));
        // Mouse button 1 can also be read as the key Mouse1.
        Assert.True(Input.GetKeyDown(KeyCode.Space) && Input.GetKey(KeyCode.Space) && Input.GetKeyDown(KeyCode.Mouse1));
        Frames(1);
        Assert.False(Input.GetMouseButtonDown(1) || Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        sim.Release(1).KeyUp(KeyCode.Space);
        Frames(1);
        Assert.True(Input.GetMouseButtonUp(1) && Input.GetKeyUp(KeyCode.Space) && !Input.GetKey(KeyCode.Space));
        Assert.Equal(0, Input.touchCount); // only the left button stands in for a finger
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }
}
