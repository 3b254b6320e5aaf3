using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.App;

/// <summary>The switch's cover: a full-screen white image that fades in and out on unscaled time, so pauses and slow motion do not stretch it.</summary>
public class LoadingSceneFade : LoadingScene
{
    public const float FadeSeconds = 0.3f;
    private static readonly Color Clear = new(1f, 1f, 1f, 0f);
    private static readonly Color Opaque = new(1f, 1f, 1f, 1f);

    public Image? image;

    protected override void Init()
    {
        image = KdUtils.FindComponent<Image>(gameObject, "Image")
            ?? throw new InvalidDataException($"The loading cover '{gameObject.name}' has no child \"Image\" with an image");
        image.color = Clear;
    }

    protected override void Enter(Action callback) => Fade(Opaque, callback);

    protected override void Exit(Action callback) => Fade(Clear, callback);

    private void Fade(Color to, Action callback) =>
        image!.TweenColor(to, FadeSeconds).SetUpdate(true).OnComplete(callback);
}
