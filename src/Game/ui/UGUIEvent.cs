using Slowfire.Engine;

namespace Slowfire.UI;

/// <summary>
/// Relays the pointer events of one element to callback lists (the steering surface uses it). Only the primary
/// button counts; a click is a pointer-up with no drag since the pointer-down.
/// </summary>
public class UGUIEvent : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    // handlers belong to one element: a copy made from a template starts with empty lists of its own
    [NotCloned] public CallbackList<PointerEventData> onBeginDrag = new();
    [NotCloned] public CallbackList<PointerEventData> onDrag = new();
    [NotCloned] public CallbackList<PointerEventData> onEndDrag = new();
    [NotCloned] public CallbackList<PointerEventData> onClick = new();
    [NotCloned] public CallbackList<PointerEventData> onPointerDown = new();
    [NotCloned] public CallbackList<PointerEventData> onPointerUp = new();
    [NotCloned] public CallbackList<PointerEventData, UGUIEvent> onPointerDownWithSender = new();
    public bool mIsMoved;

    private static bool IsPrimary(PointerEventData e) => e.button == PointerEventData.InputButton.Left;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsPrimary(eventData)) return;
        mIsMoved = false;
        onPointerDown.Invoke(eventData);
        onPointerDownWithSender.Invoke(eventData, this);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsPrimary(eventData)) return;
        mIsMoved = true;
        onBeginDrag.Invoke(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsPrimary(eventData)) onDrag.Invoke(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (IsPrimary(eventData)) onEndDrag.Invoke(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!IsPrimary(eventData)) return;
        onPointerUp.Invoke(eventData);
        if (!mIsMoved) onClick.Invoke(eventData);
    }
}
