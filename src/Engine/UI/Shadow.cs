using System.Numerics;

namespace Slowfire.Engine;

/// <summary>Draws a copy of the graphic on its object behind it, offset by <see cref="effectDistance"/> canvas units and tinted <see cref="effectColor"/>.</summary>
public class Shadow : Behaviour
{
    public Color effectColor { get; set; } = new(0, 0, 0, 0.5f);
    public Vector2 effectDistance { get; set; } = new(1, -1);
    /// <summary>Multiplies the shadow's alpha by the graphic's.</summary>
    public bool useGraphicAlpha { get; set; } = true;
}
