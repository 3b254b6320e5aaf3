/*
 * Plays pointer input against interface elements and checks which handlers are called, in what
 * order and with what event data. Button places an image with a Recorder on the canvas, the
 * Pointer helper moves and presses, and Frames lets the event system process each step, so a press
 * and its release need a frame between them. Other tests call RaycastAll directly to check hit
 * order without any input. Elements at offset zero lie under the point (540, 960), the centre of
 * the screen.
 */
using System.Numerics;

namespace Slowfire.Engine.Tests.UI;

public sealed class PointerEventTests : UiTest
{
    /// <summary>
    /// Implements all the pointer and drag interfaces used here, so nothing passes through it to a
    /// parent. Log keeps the order of calls, and Last holds the event data object of the latest
    /// one, whose fields are read after the frame.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Log = new();
        public PointerEventData? Last;
        private void Add(string what, PointerEventData e) { Log.Add(what); Last = e; }
        public void OnPointerDown(PointerEventData e) => Add("down", e);
        public void OnPointerUp(PointerEventData e) => Add("up", e);
        public void OnPointerClick(PointerEventData e) => Add("click", e);
        public void OnBeginDrag(PointerEventData e) => Add("begin", e);
        public void OnDrag(PointerEventData e) => Add("drag", e);
        public void OnEndDrag(PointerEventData e) => Add("end", e);
        public void OnPointerEnter(PointerEventData e) => Add("enter", e);
        public void OnPointerExit(PointerEventData e) => Add("exit", e);
    }

    /// <summary>
    /// Handles clicks alone; beside a Recorder on the same object it shows that every component
    /// with a matching handler is called.
    /// </summary>
    private sealed class ClickOnly : Behaviour, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    private (Image image, Recorder rec) Button(string name, Vector2 pos, Vector2 size)
    {
        var img = Element<Image>(Canvas.transform, name, pos, size);
        return (img, img.gameObject.AddComponent<Recorder>());
    }

    private void Tap(float x, float y)
    {
        Pointer.MoveTo(x, y).Press();
        Frames(1);
        Pointer.Release();
        Frames(1);
    }

    [Fact]
    public void Press_AndRelease_OnElement_SendsDownUpClick_InScreenSpace()
    {
        var (_, rec) = Button("B", Vector2.Zero, new Vector2(200, 100));
        rec.Log.Clear();
        Tap(540, 960);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, rec.Log);
        var e = rec.Last!;
        Assert.Equal(new Vector2(540, 960), e.pressPosition);
        Assert.Equal(PointerEventData.InputButton.Left, e.button);
        Assert.Equal(-1, e.pointerId);
        Assert.Equal(1, e.clickCount);
    }

    [Fact]
    public void Drag_PastThreshold_SendsBeginDragEnd_AndNoClick()
    {
        var (_, rec) = Button("B", Vector2.Zero, new Vector2(400, 400));
        Pointer.MoveTo(540, 960).Press();
        Frames(1);
        Pointer.MoveTo(545, 960); // under the threshold: no drag yet
        Frames(1);
        Pointer.MoveTo(580, 990);
        Frames(1);
        // The delta is measured from the previous frame's position: (580, 990) - (545, 960) = (35,
        // 30). Measured from the press it would be (40, 30).
        Assert.Equal(new Vector2(35, 30), rec.Last!.delta);
        Pointer.MoveTo(600, 990);
        Frames(1);
        Pointer.Release();
        Frames(1);
        // The frame that crosses the threshold sends both begin and the first drag. On release, up
        // comes before end, and the drag has cancelled the click.
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "up", "end" }, rec.Log);
        Assert.False(rec.Last!.dragging);
    }

    [Fact]
    public void Events_BubbleToNearestAncestorWithHandler_AndReleaseElsewhereDoesNotClick()
    {
        var (parent, rec) = Button("Parent", Vector2.Zero, new Vector2(400, 400));
        var child = Element<Image>(parent.transform, "Icon", Vector2.Zero, new Vector2(100, 100));
        Pointer.MoveTo(540, 960).Press();
        Frames(1);
        // The icon is hit but has no handler, so the press climbs to the parent; rawPointerPress
        // still names the object that was actually hit.
        Assert.Equal(parent.gameObject, rec.Last!.pointerPress);
        Assert.Equal(child.gameObject, rec.Last!.rawPointerPress);
        Pointer.MoveTo(100, 100); // off the button, with no drag handler needed for the move
        Frames(1);
        Pointer.Release();
        Frames(1);
        // Drag and up go to the element that took the press even though the pointer has left it,
        // so exit comes before begin.
        Assert.Equal(new[] { "enter", "down", "exit", "begin", "drag", "up", "end" }, rec.Log);
    }

    [Fact]
    public void Raycast_TopmostInHierarchyOrder_SkipsNonTargetsInactiveAndNonBlockingGroups()
    {
        var (_, bottom) = Button("Bottom", Vector2.Zero, new Vector2(300, 300));
        var (_, middle) = Button("Middle", Vector2.Zero, new Vector2(300, 300));
        var (topImage, top) = Button("Top", Vector2.Zero, new Vector2(300, 300));
        var hits = new List<RaycastResult>();
        var data = new PointerEventData(EventSystem.current) { position = new Vector2(540, 960) };

        EventSystem.current.RaycastAll(data, hits);
        // Later siblings are drawn on top, so hits come in the reverse of creation order, topmost
        // first.
        Assert.Equal(new[] { "Top", "Middle", "Bottom" }, hits.Select(h => h.gameObject!.name));

        topImage.raycastTarget = false;
        middle.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // The same list is passed again, so RaycastAll has to replace the earlier hits and not add
        // to them.
        EventSystem.current.RaycastAll(data, hits);
        Assert.Equal(new[] { "Bottom" }, hits.Select(h => h.gameObject!.name));

        bottom.gameObject.SetActive(false);
        EventSystem.current.RaycastAll(data, hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void OverlayCanvas_IsHitBeforeCameraCanvas_AndOutsidePointsMiss()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.orthographic = true;
        var camCanvasGo = new GameObject("CameraCanvas", typeof(RectTransform));
        var camCanvas = camCanvasGo.AddComponent<Canvas>();
        camCanvas.renderMode = RenderMode.ScreenSpaceCamera;
        camCanvas.worldCamera = cam;
        // Even with a sorting order of 10, this canvas must be hit after the overlay one.
        camCanvas.sortingOrder = 10;
        Element<Image>(camCanvasGo.transform, "Behind", Vector2.Zero, new Vector2(300, 300));
        Element<Image>(Canvas.transform, "Front", Vector2.Zero, new Vector2(300, 300));
        var hits = new List<RaycastResult>();
        EventSystem.current.RaycastAll(new PointerEventData(EventSystem.current) { position = new Vector2(540, 960) }, hits);
        Assert.Equal(new[] { "Front", "Behind" }, hits.Select(h => h.gameObject!.name));
        // The elements reach 150 to each side of the centre, so 151 is just outside both.
        EventSystem.current.RaycastAll(new PointerEventData(EventSystem.current) { position = new Vector2(540 + 151, 960) }, hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void RightButton_IsItsOwnPointer_AndDoubleTapCountsClicks()
    {
        var img = Element<Image>(Canvas.transform, "B", Vector2.Zero, new Vector2(200, 100));
        var click = img.gameObject.AddComponent<ClickOnly>();
        var rec = img.gameObject.AddComponent<Recorder>();
        Pointer.MoveTo(540, 960).Press(1);
        Frames(1);
        Pointer.Release(1);
        Frames(1);
        Assert.Equal(PointerEventData.InputButton.Right, rec.Last!.button);
        Assert.Equal(-2, rec.Last.pointerId);
        Tap(540, 960);
        Tap(540, 960);
        // The two left taps, a few frames apart, count up to 2. The right click before them is
        // kept apart, or this would be 3, though ClickOnly counts it among its 3 clicks.
        Assert.Equal(2, rec.Last!.clickCount);
        Assert.Equal(3, click.Clicks);
    }

    [Fact]
    public void ScreenRebuiltUnderStillPointer_ForgetsTheDestroyedChain_AndEntersTheNewOne()
    {
        var first = FirstScreen();
        Recorder last = Screen();
        for (int i = 0; i < 4; i++) last = Screen();

        // Each Recorder is new, so its log covers its own screen only: one enter, although the
        // pointer has not moved since the first screen.
        Assert.Equal(new[] { "enter" }, last.Log);
        var hovered = last.Last!.hovered;
        // The hover chain runs from the hit icon up to the canvas. Names are sorted because the
        // order within the chain is not what is being checked.
        Assert.Equal(new[] { "Canvas", "Icon", "Panel" }, hovered.Select(g => g.name).Order());
        Assert.All(hovered, g => Assert.True(EngineObject.IsAlive(g)));
        // The weak reference shows whether anything still holds the first panel, so a collection
        // has to run before it is read.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(first.IsAlive, "a destroyed screen stays reachable through the pointer's hover chain");

        // Kept out of line so that no local or temporary in the test's own stack frame keeps the
        // first panel alive through the collection.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        WeakReference FirstScreen() => new(Screen().gameObject);

        // The old screen is gone before the new one appears under the still pointer, as when a level is rebuilt.
        Recorder Screen()
        {
            foreach (Transform t in Canvas.transform) EngineObject.Destroy(t.gameObject);
            // Lets the destruction take effect and the event system run once with nothing under
            // the pointer before the new panel is built.
            Frames(1);
            var (panel, rec) = Button("Panel", Vector2.Zero, new Vector2(400, 400));
            Element<Image>(panel.transform, "Icon", Vector2.Zero, new Vector2(100, 100));
            Pointer.MoveTo(540, 960);
            Frames(1);
            return rec;
        }
    }
}
