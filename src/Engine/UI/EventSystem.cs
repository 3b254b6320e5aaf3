using System.Numerics;

namespace Slowfire.Engine;

/// <summary>
/// Turns the mouse into pointer events on the topmost raycast target under it, once per frame after input is read.
/// Press: pointer-down to the nearest handler up the hierarchy (the press goes to the click handler when nothing
/// handles down). Moving a press further than <see cref="pixelDragThreshold"/> begins a drag on the nearest drag
/// handler; a press that became a drag does not click. Release: pointer-up to the pressed object, click when the
/// release is over the same click handler, end-drag to the dragged one. Each mouse button is its own pointer;
/// handlers that only want the primary button check <see cref="PointerEventData.button"/>.
/// </summary>
public sealed class EventSystem
{
    private readonly PointerEventData[] mPointers;
    private readonly List<UIDrawItem> mItems = new();
    private readonly List<RaycastResult> mHits = new();
    private readonly List<RaycastResult> mFound = new();
    private readonly List<Canvas> mCanvases = new();
    private readonly List<GameObject> mChain = new();
    private static readonly Comparison<RaycastResult> sTopmostFirst = (a, b) => b.depth.CompareTo(a.depth);

    internal EventSystem()
    {
        mPointers = new PointerEventData[3];
        for (int i = 0; i < 3; i++) mPointers[i] = new PointerEventData(this) { pointerId = -1 - i, button = (PointerEventData.InputButton)i };
    }

    private sealed class State
    {
        public EventSystem current = new();
    }

    private static State S => EngineRuntime.Slot<State>();

    /// <summary>The event system; always present.</summary>
    public static EventSystem current { get => S.current; private set => S.current = value; }

    public bool enabled { get; set; } = true;

    /// <summary>Screen pixels a press must move before it becomes a drag.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    public GameObject? currentSelectedGameObject { get; private set; }

    public void SetSelectedGameObject(GameObject? go) => currentSelectedGameObject = go;

    /// <summary>Whether the mouse is over a raycast target.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) => mPointers[0].pointerEnter is not null;

    /// <summary>All raycast targets under <paramref name="eventData"/>'s position, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        int depth = 0;
        // results may be a list of this event system's own; collect apart, then copy.
        var hits = mFound;
        hits.Clear();
        UIDrawList.Canvases(mCanvases);
        foreach (var canvas in mCanvases)
        {
            mItems.Clear();
            UIDrawList.Collect(canvas, mItems);
            foreach (var item in mItems)
            {
                depth++;
                var g = item.Graphic;
                if (!g.raycastTarget || !item.BlocksRaycasts) continue;
                if (item.ScreenToLocal(eventData.position) is not { } local) continue;
                var r = g.rectTransform.rect;
                if (local.X < r.xMin || local.X > r.xMax || local.Y < r.yMin || local.Y > r.yMax) continue;
                if (!g.IsRaycastLocationValid(local)) continue;
                hits.Add(new RaycastResult { gameObject = g.gameObject, graphic = g, screenPosition = eventData.position, depth = depth });
            }
        }
        hits.Sort(sTopmostFirst);
        results.AddRange(hits);
    }

    internal void Process()
    {
        if (!enabled) return;
        var pos = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        var left = mPointers[0];
        left.Reset();
        left.delta = pos - left.position;
        left.position = pos;
        left.scrollDelta = Input.mouseScrollDelta;
        RaycastAll(left, mHits);
        var hit = mHits.Count > 0 ? mHits[0] : default;
        for (int b = 0; b < mPointers.Length; b++)
        {
            var p = mPointers[b];
            if (b > 0) { p.Reset(); p.delta = pos - p.position; p.position = pos; }
            p.pointerCurrentRaycast = hit;
            if (b == 0) HandleHover(p, hit.gameObject);
            if (Input.GetMouseButtonDown(b)) Press(p, hit);
            if (Input.GetMouseButton(b) && !Input.GetMouseButtonDown(b)) Drag(p);
            if (Input.GetMouseButtonUp(b)) Release(p, hit.gameObject);
        }
    }

    private void Press(PointerEventData p, RaycastResult hit)
    {
        var go = hit.gameObject;
        p.eligibleForClick = true;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = hit;
        var pressed = ExecuteEvents.ExecuteHierarchy(go, p, ExecuteEvents.pointerDownHandler) ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        float now = Time.unscaledTime;
        if (pressed is not null && pressed == p.lastPress && now - p.clickTime < 0.3f) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = pressed;
        p.rawPointerPress = go;
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(go);
        if (p.pointerDrag is not null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.initializePotentialDrag);
    }

    private void Drag(PointerEventData p)
    {
        if (p.pointerDrag is null) return;
        if (!p.dragging && (!p.useDragThreshold || Vector2.Distance(p.pressPosition, p.position) >= pixelDragThreshold))
        {
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
            p.dragging = true;
            p.eligibleForClick = false;
        }
        if (!p.dragging || !p.IsPointerMoving()) return;
        if (p.pointerPress is not null && p.pointerPress != p.pointerDrag)
        {
            // Another object took over the press: it is released without a click.
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
    }

    private void Release(PointerEventData p, GameObject? over)
    {
        ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (p.pointerPress is not null && p.pointerPress == clickHandler && p.eligibleForClick)
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerClickHandler);
        else if (p.pointerDrag is not null && p.dragging)
            ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.dropHandler);
        if (p.pointerDrag is not null && p.dragging) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        p.eligibleForClick = false;
        p.lastPress = p.pointerPress;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
    }

    private void HandleHover(PointerEventData p, GameObject? over)
    {
        if (over == p.pointerEnter) return;
        // The old chain is what was entered, not the old object's ancestors now: a destroyed object has none,
        // and the objects entered through it would stay listed (and alive) for good.
        var chain = mChain;
        chain.Clear();
        for (var t = over is not null && EngineObject.IsAlive(over) ? over.transform : null; t is not null; t = t.parent) chain.Add(t.gameObject);
        var hovered = p.hovered;
        int kept = 0;
        for (int i = 0; i < hovered.Count; i++)
        {
            var go = hovered[i];
            if (chain.Contains(go)) hovered[kept++] = go;
            else if (EngineObject.IsAlive(go)) ExecuteEvents.Execute(go, p, ExecuteEvents.pointerExitHandler);
        }
        hovered.RemoveRange(kept, hovered.Count - kept);
        p.pointerEnter = over;
        foreach (var go in chain)
            if (!hovered.Contains(go)) { ExecuteEvents.Execute(go, p, ExecuteEvents.pointerEnterHandler); hovered.Add(go); }
    }
}
