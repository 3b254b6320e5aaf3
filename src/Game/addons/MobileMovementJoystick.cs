using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Addons;

/// <summary>
/// An on-screen stick on a screen-overlay canvas (world units are screen pixels there): a press on its element
/// puts the knob under the finger, dragging moves it up to <see cref="movementRange"/> away and writes the two
/// simulated axes in −1..1 through <see cref="InputManager"/>; releasing the same pointer puts the knob back and
/// zeroes the axes. Other pointers are ignored while one holds the stick.
/// </summary>
public sealed class MobileMovementJoystick : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public int movementRange = 150;
    public bool useAxisX = true;
    public bool useAxisY = true;
    public string axisXName = "Horizontal";
    public string axisYName = "Vertical";
    public RectTransform? movementBackground;
    public RectTransform? movementController;
    public bool isDragging;
    public int touchId;
    public Vector3 backgroundOffset;
    public Vector3 defaultControllerPosition;
    public Vector3 startDragPosition;

    protected override void Start()
    {
        if (movementController is null) return;
        if (movementBackground is not null) backgroundOffset = movementBackground.position - movementController.position;
        defaultControllerPosition = movementController.position;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (isDragging || movementController is null) return;
        isDragging = true;
        touchId = eventData.pointerId;
        PlaceKnob(new Vector3(eventData.position.X, eventData.position.Y, transform.position.Z));
        startDragPosition = movementController.position;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!isDragging || eventData.pointerId != touchId) return;
        Release();
    }

    // A stick hidden mid-drag never hears its pointer-up: let go now, or the axes stay held with no finger on it.
    protected override void OnDisable()
    {
        if (isDragging) Release();
    }

    private void Release()
    {
        isDragging = false;
        touchId = -1;
        if (movementController is not null) PlaceKnob(defaultControllerPosition);
        if (useAxisX) InputManager.SetAxis(axisXName, 0f);
        if (useAxisY) InputManager.SetAxis(axisYName, 0f);
    }

    protected override void Update()
    {
        if (!isDragging || movementController is null) return;
        var p = PointerPosition();
        // Measured in the screen plane: the stick's own depth must not eat into its travel.
        var d = Mathx.ClampMagnitude(new Vector2(p.X - startDragPosition.X, p.Y - startDragPosition.Y), movementRange);
        var knob = startDragPosition + new Vector3(useAxisX ? d.X : 0f, useAxisY ? d.Y : 0f, 0f);
        movementController.position = knob;
        if (movementRange == 0) return;
        if (useAxisX) InputManager.SetAxis(axisXName, (knob.X - startDragPosition.X) / movementRange);
        if (useAxisY) InputManager.SetAxis(axisYName, (knob.Y - startDragPosition.Y) / movementRange);
    }

    private void PlaceKnob(Vector3 position)
    {
        movementController!.position = position;
        if (movementBackground is not null) movementBackground.position = position + backgroundOffset;
    }

    /// <summary>The mouse on desktop; on a phone the touch whose index is the holding pointer's id (the mouse when there is no such touch).</summary>
    private Vector3 PointerPosition()
    {
        if (!InputManager.IsDesktopPlatform && touchId >= 0 && touchId < Input.touchCount)
            return new Vector3(Input.GetTouch(touchId).position, 0f);
        return InputManager.MousePosition();
    }
}
