using Slowfire.Engine;

namespace Slowfire.Desktop.Rendering;

/// <summary>Drawn inside each camera's 3D view, in <see cref="Order"/> (see <see cref="DrawOrder"/>).</summary>
public interface IWorldDrawPass
{
    int Order { get; }
    void Draw(CameraView view);
}

/// <summary>Drawn once per frame after every camera, in game-view pixels (overlay canvases, fades).</summary>
public interface IScreenDrawPass
{
    int Order { get; }
    void Draw(ScreenView view);
}

/// <summary>Draws one kind of <see cref="Renderer"/> (mesh renderers, particle systems …) for a camera.</summary>
public interface IRendererDrawer
{
    Type RendererType { get; }
    void Draw(Renderer renderer, CameraView view);
}

/// <summary>Draws one kind of UI <see cref="Graphic"/>; graphics without their own drawer draw their mesh.</summary>
public interface IGraphicDrawer
{
    Type GraphicType { get; }
    void Draw(in UIDrawItem item, UIView view);
}

/// <summary>Marks a pass or drawer the renderer creates on start-up (it needs a public parameterless constructor).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DrawPassAttribute : Attribute { }

/// <summary>Conventional pass orders; leave gaps so later passes can sit between.</summary>
public static class DrawOrder
{
    public const int Opaque = 1000;
    public const int Shadows = 1500;
    public const int Transparent = 2000;
    public const int Effects = 2500;
    public const int WorldCanvas = 3000;
    public const int Outline = 3500;
    public const int OverlayCanvas = 1000;
}
