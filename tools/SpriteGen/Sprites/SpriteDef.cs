using Slowfire.Tools.SpriteGen.Drawing;

namespace Slowfire.Tools.SpriteGen.Sprites;

/// <summary>Nine-slice borders in pixels: the corners keep their size, the edges and centre stretch.</summary>
public readonly record struct Border(int Left, int Top, int Right, int Bottom);

/// <summary>One UI sprite: name (file name without .png), size, optional nine-slice border, what it is, how to draw it.</summary>
public sealed record SpriteDef(string Name, int Width, int Height, Border? Border, string Use, Action<Canvas> Draw)
{
    public Canvas Render()
    {
        var c = new Canvas(Width, Height);
        Draw(c);
        return c;
    }
}
