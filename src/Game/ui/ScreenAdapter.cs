using System.Numerics;
using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.UI;

/// <summary>Shrinks its UI rectangle by the screen's cut-outs, so a full-screen rectangle becomes the safe area.</summary>
public class ScreenAdapter : Behaviour
{
    protected override void Awake()
    {
        if (transform is not RectTransform rect) return;
        var size = rect.rect.size;
        rect.offsetMax = new Vector2(-size.X * KdUtils.safeAreaRight, -size.Y * KdUtils.safeAreaTop);
        rect.offsetMin = new Vector2(size.X * KdUtils.safeAreaLeft, size.Y * KdUtils.safeAreaBottom);
    }
}
