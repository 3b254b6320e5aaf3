using System.Numerics;

namespace Slowfire.Engine;

/// <summary>
/// Interface objects built in code: a child of <c>parent</c> on its layer with a <see cref="RectTransform"/> placed by
/// anchors, pivot, anchored position and size delta.
/// </summary>
public static class UIElements
{
    public static T AddGraphic<T>(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
        where T : Graphic, new()
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name, typeof(RectTransform)) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        var graphic = go.AddComponent<T>();
        var rt = graphic.rectTransform;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return graphic;
    }

    /// <summary>An image of <paramref name="sprite"/>, sliced when the sprite has a border.</summary>
    public static Image AddImage(Transform parent, string name, Sprite? sprite, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var img = AddGraphic<Image>(parent, name, anchorMin, anchorMax, pivot, position, size);
        img.sprite = sprite;
        img.type = sprite is not null && sprite.border != Vector4.Zero ? Image.Type.Sliced : Image.Type.Simple;
        img.color = color;
        return img;
    }

    /// <summary>A text that pointer events pass through.</summary>
    public static Text AddLabel(Transform parent, string name, string text, int fontSize, Color color, TextAnchor alignment,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var t = AddGraphic<Text>(parent, name, anchorMin, anchorMax, pivot, position, size);
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>Stretches <paramref name="rt"/> over its parent, <paramref name="inset"/> in from every edge.</summary>
    public static void Stretch(RectTransform rt, float inset)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(-2 * inset, -2 * inset);
    }
}
