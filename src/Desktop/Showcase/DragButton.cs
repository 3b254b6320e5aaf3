/*
 * Turns pointer events on a UI element into press, click and drag feedback. A left press enlarges
 * the button and a release restores it, while a drag tints the image and shifts the anchored
 * position. Clicks are counted separately and reported in the caption.
 */
using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Desktop.Showcase;

/// <summary>A button that follows the pointer while dragged and counts clicks (a press released without dragging).</summary>
internal sealed class DragButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Text? Caption;
    /// <summary>
    /// Played on the left press, before it is known whether that becomes a click or a drag.
    /// </summary>
    public AudioClip? ClickSound;
    private int mClicks;
    /// <summary>
    /// Image colour read in Start and put back when a drag ends; white without an Image.
    /// </summary>
    private Engine.Color mRest;

    protected override void Start() => mRest = GetComponent<Image>()?.color ?? Engine.Color.white;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        transform.localScale = new Vector3(1.06f, 1.06f, 1f);
        GetComponent<AudioSource>()?.PlayOneShot(ClickSound);
    }

    public void OnPointerUp(PointerEventData eventData) => transform.localScale = Vector3.One;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        mClicks++;
        if (Caption is not null) Caption.text = mClicks == 1 ? "Clicked once · 点击一次" : $"Clicked {mClicks} times · 点击{mClicks}次";
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (GetComponent<Image>() is { } img) img.color = new Engine.Color(0.35f, 0.75f, 0.95f);
    }

    /// <summary>
    /// Moves nothing without a parent canvas or a RectTransform. At scale factor 2, a 30-pixel move
    /// shifts the button 15 units.
    /// </summary>
    public void OnDrag(PointerEventData eventData)
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null || transform is not RectTransform rt) return;
        // Screen delta to canvas units: the canvas is scaled by its scale factor.
        rt.anchoredPosition += eventData.delta / canvas.scaleFactor;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (GetComponent<Image>() is { } img) img.color = mRest;
    }
}
