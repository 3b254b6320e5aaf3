using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.UI;

/// <summary>
/// Sizes a camera-rendered canvas so that it covers exactly what its orthographic camera sees and shows at least
/// <see cref="MinWidth"/> × <see cref="MinHeight"/> canvas units (one of the two met exactly).
/// </summary>
public class CanvasScalerAdjust : Behaviour
{
    public float Scale = 0.01f;
    public float MinWidth = 768f;
    public float MinHeight = 1280f;

    protected override void Awake() => Adjust();

    public void Adjust()
    {
        var cam = GetComponent<Canvas>()?.worldCamera;
        if (cam is null) return;
        transform.localScale = new Vector3(Scale, Scale, Scale);
        var perUnit = VisibleExtent(cam) / (cam.orthographicSize * Scale);
        cam.orthographicSize = MathF.Max(MinWidth / perUnit.X, MinHeight / perUnit.Y);
        var size = VisibleExtent(cam) / Scale;
        if (transform is RectTransform rect)
            rect.sizeDelta = new Vector2(MathF.Floor(size.X + 0.5f), MathF.Floor(size.Y + 0.5f));
    }

    private static Vector2 VisibleExtent(Camera cam)
    {
        var d = cam.ViewportToWorldPoint(new Vector3(1, 1, 0)) - cam.ViewportToWorldPoint(Vector3.Zero);
        return new Vector2(d.X, d.Y);
    }
}
