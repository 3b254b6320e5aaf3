using Slowfire.Tools.SpriteGen.Drawing;
using Slowfire.Tools.SpriteGen.Sprites;

namespace Slowfire.Tools.SpriteGen;

public sealed record Placed(SpriteDef Def, int X, int Y);

/// <summary>
/// Shelf packer: tallest sprites first, left to right, new shelf when a row is full. Each sprite keeps
/// <see cref="Padding"/> pixels around it, filled by repeating its edge pixels so filtering never bleeds.
/// </summary>
public static class AtlasPacker
{
    public const int Padding = 2;

    public static (Canvas Atlas, List<Placed> Placed) Pack(IReadOnlyList<(SpriteDef Def, Canvas Image)> sprites, int width)
    {
        var order = sprites.OrderByDescending(s => s.Def.Height).ThenByDescending(s => s.Def.Width).ToList();
        var placed = new List<(Placed P, Canvas Image)>();
        int x = Padding, y = Padding, shelf = 0;
        foreach (var (def, image) in order)
        {
            if (def.Width + 2 * Padding > width) throw new InvalidOperationException($"{def.Name} is wider than the atlas");
            if (x + def.Width + Padding > width) { x = Padding; y += shelf + 2 * Padding; shelf = 0; }
            placed.Add((new Placed(def, x, y), image));
            x += def.Width + 2 * Padding;
            shelf = Math.Max(shelf, def.Height);
        }
        int height = RoundUp(y + shelf + Padding, 16);
        var atlas = new Canvas(width, height);
        foreach (var (p, image) in placed)
        {
            atlas.Blit(image, p.X, p.Y);
            atlas.Extrude(p.X, p.Y, p.Def.Width, p.Def.Height, Padding);
        }
        // back in catalogue order so the JSON reads like the sprite list
        var byName = placed.ToDictionary(t => t.P.Def.Name, t => t.P);
        return (atlas, sprites.Select(s => byName[s.Def.Name]).ToList());
    }

    private static int RoundUp(int v, int step) => (v + step - 1) / step * step;
}
