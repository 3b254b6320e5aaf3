/*
 * Turns pointer events on one object into a press state, its feedback and a click. Pointer down
 * and dragging over the button lead to Touch, which starts the press look, the sound and the
 * haptic tap and sets mTouched. Dragging elsewhere, lifting and being enabled lead to Untouch,
 * which animates back and clears it. Both return early when the state already matches, so a stream
 * of drag events does not restart the feedback. The click fires in OnPointerUp, and only while
 * mTouched still holds.
 */
using System.Numerics;
using Slowfire.App;
using Slowfire.Audio;
using Slowfire.Engine;
using Slowfire.Platform;

namespace Slowfire.UI;

/// <summary>
/// The game's button: press feedback (scale or fade), the click sound, a light haptic tap, and a click that fires
/// only when the finger is lifted while the button is still pressed. Dragging off cancels, dragging back re-arms.
/// </summary>
public class CustomButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum TouchAction { none = 0, Fade = 1, Scale = 2 }

    public sealed class onClickEvent : CallbackList<PointerEventData> { }

    public const string ClickSoundKey = "1002";
    private const float PressSeconds = 0.1f;
    private const float PressedScale = 1.1f;
    private const float PressedAlpha = 0.3f;

    public TouchAction touchAction = TouchAction.none;
    // handlers belong to one button: a copy made from a template starts with empty lists of its own
    [NotCloned] public onClickEvent onClickedEvent = new();
    [NotCloned] public CallbackList onClick = new();
    /// <summary>
    /// Despite the name, the sound plays as the press begins, in Touch, and plays again when a drag
    /// returns to the button.
    /// </summary>
    public bool NeedClickUpSound = true;
    public CanvasGroup? mCanvasGroup;
    public Transform? mTransform;
    public bool mTouched;
    public bool mEnabled = true;
    public float ShowScale = 1f;
    public Vector3 mSavedScale = Vector3.One;

    /// <summary>
    /// Blocks new presses only: a press already under way keeps mTouched and still clicks on
    /// release.
    /// </summary>
    public void setEnable(bool enable) => mEnabled = enable;

    protected override void Start()
    {
        mCanvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        // If mTransform is already set, mSavedScale is kept as it stands; otherwise the resting
        // scale comes from ShowScale, not from the transform's current scale.
        if (mTransform is null)
        {
            mTransform = transform;
            mSavedScale = Vector3.One * ShowScale;
        }
    }

    protected override void OnEnable() => Untouch();

    public void OnPointerDown(PointerEventData eventData) => Touch();

    public void OnPointerUp(PointerEventData eventData)
    {
        if (mTouched)
        {
            // onClickedEvent is a fallback: it runs only when onClick has no handlers.
            if (onClick.Count > 0) onClick.Invoke();
            else if (onClickedEvent.Count > 0) onClickedEvent.Invoke(eventData);
        }
        Untouch();
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsOverMe(eventData.pointerCurrentRaycast.gameObject)) Touch();
        else Untouch();
    }

    public void OnEndDrag(PointerEventData eventData) { }

    private bool IsOverMe(GameObject? hit)
    {
        // Climbs from the object hit through its ancestors, so a label inside the button counts as
        // the button; a null hit gives false.
        for (var t = hit?.transform; t is not null; t = t.parent)
            if (ReferenceEquals(t.gameObject, gameObject)) return true;
        return false;
    }

    private void Touch()
    {
        if (mTouched || !mEnabled) return;
        switch (touchAction)
        {
            case TouchAction.Scale when mTransform is not null:
                // The running tween is stopped first; otherwise a quick tap would leave the press
                // and release tweens both writing the scale.
                Tween.Kill(mTransform);
                mTransform.TweenLocalScale(mSavedScale * PressedScale, PressSeconds).SetEase(Ease.Linear).SetUpdate(true);
                break;
            case TouchAction.Fade when mCanvasGroup is not null:
                Tween.Kill(mCanvasGroup);
                mCanvasGroup.TweenFade(PressedAlpha, PressSeconds).SetEase(Ease.Linear).SetUpdate(true);
                break;
        }
        if (NeedClickUpSound) SampleSound2D.PlayEffect(ClickSoundKey);
        GameApplication.Instance.TapticImpact(KdApplication.TapticImpactType.Light);
        mTouched = true;
    }

    private void Untouch()
    {
        if (!mTouched) return;
        switch (touchAction)
        {
            case TouchAction.Scale when mTransform is not null:
                Tween.Kill(mTransform);
                mTransform.TweenLocalScale(mSavedScale, PressSeconds).SetEase(Ease.Linear).SetUpdate(true);
                break;
            case TouchAction.Fade when mCanvasGroup is not null:
                Tween.Kill(mCanvasGroup);
                mCanvasGroup.TweenFade(1f, PressSeconds).SetEase(Ease.Linear).SetUpdate(true);
                break;
        }
        mTouched = false;
    }
}
