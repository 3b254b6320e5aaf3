/*
 * Gives Tween.To a getter and setter over one component property, so the start value is read at
 * the first step, not at the call.
 */
using System.Numerics;

namespace Slowfire.Engine;

/// <summary>Tweens of interface elements: fades, colours, fill amounts and anchored positions; the element is the target.</summary>
public static class UITweens
{
    public static Tweener<float> TweenFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tween.To(() => group.alpha, a => group.alpha = a, endAlpha, duration, group);

    /// <summary>
    /// Each step re-reads the colour and replaces only alpha, so other channels changed meanwhile
    /// survive.
    /// </summary>
    public static Tweener<float> TweenFade(this Graphic graphic, float endAlpha, float duration) =>
        Tween.To(() => graphic.color.a, a => graphic.color = graphic.color.WithAlpha(a), endAlpha, duration, graphic);

    /// <summary>
    /// Writes alpha too, so it competes with a TweenFade running on the same graphic.
    /// </summary>
    public static Tweener<Color> TweenColor(this Graphic graphic, Color end, float duration) =>
        Tween.To(() => graphic.color, c => graphic.color = c, end, duration, graphic);

    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration) =>
        Tween.To(() => image.fillAmount, f => image.fillAmount = f, end, duration, image);

    /// <summary>
    /// Keyed by the RectTransform, so killing a Graphic's tweens leaves this one running.
    /// </summary>
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, end, duration, rect);
}
