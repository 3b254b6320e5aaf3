using Slowfire.Engine;

namespace Slowfire.UI;

/// <summary>
/// Relays the pointer events of one element to callback lists (the steering surface uses it). Only the primary
/// button counts; a click is a pointer-up with no drag since the pointer-down.
/// </summary>
public class UGUIEvent : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public CallbackList<PointerEventData> onBeginDrag = new();
    public CallbackList<PointerEventData> onDrag = new();
    public CallbackList<PointerEventData> onEndDrag = new();
    public CallbackList<PointerEventData> onClick = new();
    public CallbackList<PointerEventData> onPointerDown = new();
    public CallbackList<PointerEventData> onPointerUp = new();
    public CallbackList<PointerEventData, UGUIEvent> onPointerDownWithSender = new();
    public bool mIsMoved;

    private static bool IsPrimary(PointerEventData e) => e.button == PointerEventData.InputButton.Left;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsPrimary(eventData)) return;
        mIsMoved = false;
        if (onPointerDown.Count > 0) onPointerDown.Invoke(eventData);
        if (onPointerDownWithSender.Count > 0) onPointerDownWithSender.Invoke(eventData, this);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsPrimary(eventData)) return;
        mIsMoved = true;
        if (onBeginDrag.Count > 0) onBeginDrag.Invoke(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsPrimary(eventData) && onDrag.Count > 0) onDrag.Invoke(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (IsPrimary(eventData) && onEndDrag.Count > 0) onEndDrag.Invoke(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!IsPrimary(eventData)) return;
        if (onPointerUp.Count > 0) onPointerUp.Invoke(eventData);
        if (!mIsMoved && onClick.Count > 0) onClick.Invoke(eventData);
    }
}
