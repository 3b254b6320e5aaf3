/*
 * Checks the on-screen movement stick: where its knob and pad go, and which values it writes to
 * InputManager.simulateAxis. The constructor builds the stick by hand and runs one frame, so each
 * test starts with it at rest. Tests begin a drag by calling OnPointerDown, move the simulated
 * pointer and step a frame, in which the stick reads the pointer and updates its axes. Because
 * simulateAxis is static, it is cleared before and after each test.
 */
using System.Numerics;
using Slowfire.Addons;
using Slowfire.Engine;

namespace Slowfire.Game.Tests.addons;

public sealed class MobileMovementJoystickTests : GameTest
{
    private readonly InputSimulator mInput;
    private readonly MobileMovementJoystick mStick;
    private readonly RectTransform mKnob, mPad;

    public MobileMovementJoystickTests()
    {
        InputManager.simulateAxis.Clear();
        mInput = InputSimulator.Install();
        var root = new GameObject("Stick", typeof(RectTransform));
        root.transform.position = new Vector3(0, 0, 5);
        mPad = (RectTransform)new GameObject("Pad", typeof(RectTransform)).transform;
        mPad.SetParent(root.transform, false);
        // The pad starts 10 above the knob, and the z of 5 shows whether moving the stick keeps
        // its depth.
        mPad.position = new Vector3(200, 210, 5);
        mKnob = (RectTransform)new GameObject("Knob", typeof(RectTransform)).transform;
        mKnob.SetParent(root.transform, false);
        mKnob.position = new Vector3(200, 200, 5);
        mStick = root.AddComponent<MobileMovementJoystick>();
        // Both parts are assigned before the frame below, so they are in place when the stick
        // first runs.
        mStick.movementController = mKnob;
        mStick.movementBackground = mPad;
        Frames(1);
    }

    public override void Dispose()
    {
        InputManager.simulateAxis.Clear();
        base.Dispose();
    }

    private PointerEventData Pointer(int id, float x, float y) => new(EventSystem.current) { pointerId = id, position = new Vector2(x, y) };

    [Fact]
    public void Drag_BeyondTheRange_StopsTheKnobAtTheRange_WithTheAxisAtOne()
    {
        mInput.MoveTo(100, 100).Press();
        mStick.OnPointerDown(Pointer(-1, 100, 100));
        // The stick jumps to the place that was touched, and the drag is measured from there.
        Assert.Equal(new Vector3(100, 100, 5), mKnob.position);
        Assert.Equal(new Vector3(100, 110, 5), mPad.position);   // the pad keeps its offset from the knob

        mInput.MoveTo(400, 100);
        Frames(1);
        // The pointer is 300 away, but the knob stops 150 from the start of the drag.
        Assert.Equal(250f, mKnob.position.X, 3);
        Assert.Equal(100f, mKnob.position.Y, 3);
        Assert.Equal(1f, InputManager.simulateAxis["Horizontal"].value, 4);
        Assert.Equal(0f, InputManager.simulateAxis["Vertical"].value, 4);

        mInput.MoveTo(100, 25);
        Frames(1);
        // The pointer is 75 below the start, half of the 150 range. Both axes are written again
        // each frame, so the horizontal one returns to zero.
        Assert.Equal(-0.5f, InputManager.simulateAxis["Vertical"].value, 4);
        Assert.Equal(0f, InputManager.simulateAxis["Horizontal"].value, 4);
    }

    [Fact]
    public void Release_PutsTheKnobBack_AndZeroesTheAxes()
    {
        mStick.OnPointerDown(Pointer(-1, 100, 100));
        mInput.MoveTo(130, 140);
        Frames(1);
        // The offset (30, 40) is 50 long and within the range, so each part is simply divided by
        // 150.
        Assert.Equal(0.2f, InputManager.simulateAxis["Horizontal"].value, 4);
        Assert.Equal(40f / 150f, InputManager.simulateAxis["Vertical"].value, 4);

        mStick.OnPointerUp(Pointer(-1, 130, 140));
        Assert.False(mStick.isDragging);
        // The mouse also has the id -1, so touchId alone cannot tell a held stick from a released
        // one; isDragging does.
        Assert.Equal(-1, mStick.touchId);
        Assert.Equal(new Vector3(200, 200, 5), mKnob.position);
        Assert.Equal(new Vector3(200, 210, 5), mPad.position);
        Assert.Equal(0f, InputManager.simulateAxis["Horizontal"].value);
        Assert.Equal(0f, InputManager.simulateAxis["Vertical"].value);
    }

    [Fact]
    public void Hiding_TheStickMidDrag_ReleasesIt()
    {
        mInput.MoveTo(100, 100).Press();
        mStick.OnPointerDown(Pointer(-1, 100, 100));
        mInput.MoveTo(250, 100);
        Frames(1);
        Assert.Equal(1f, InputManager.simulateAxis["Horizontal"].value, 4);

        // A hidden stick gets no pointer release, so it has to let go by itself, or the character
        // would keep walking.
        mStick.gameObject.SetActive(false);
        Assert.False(mStick.isDragging);
        Assert.Equal(0f, InputManager.simulateAxis["Horizontal"].value);
        Assert.Equal(new Vector3(200, 200, 5), mKnob.position);

        mStick.gameObject.SetActive(true);
        mInput.MoveTo(300, 100);
        // The simulated button is still down, but showing the stick again does not resume the old
        // drag.
        Frames(1);
        Assert.Equal(0f, InputManager.simulateAxis["Horizontal"].value);
    }

    [Fact]
    public void SecondPointer_IsIgnored_WhileTheStickIsHeld()
    {
        mStick.OnPointerDown(Pointer(0, 100, 100));
        mStick.OnPointerDown(Pointer(1, 300, 300));
        Assert.Equal(new Vector3(100, 100, 5), mStick.startDragPosition);
        // A release counts only if it comes from the pointer that started the drag.
        mStick.OnPointerUp(Pointer(1, 300, 300));
        Assert.True(mStick.isDragging);
        Assert.Equal(0, mStick.touchId);
    }

    [Fact]
    public void UnusedAxis_IsLeftAlone_AndTheKnobKeepsItsLine()
    {
        mStick.useAxisY = false;
        mStick.OnPointerDown(Pointer(-1, 100, 100));
        mInput.MoveTo(160, 220);
        Frames(1);
        // The knob follows x to 160 but keeps the y of 100 where the drag began.
        Assert.Equal(new Vector3(160, 100, 5), mKnob.position);
        // The switched-off axis gets no entry at all, not even a zero, so something else can drive
        // it.
        Assert.False(InputManager.simulateAxis.ContainsKey("Vertical"));
    }
}
