/*
 * Supplies the six interface sprites as one set, all from the atlas file or all drawn by Rounded,
 * never a mixture.
 */
using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Desktop.Showcase;

/// <summary>The interface sprites from the UI atlas, or plain rounded shapes drawn in code when the atlas is not there.</summary>
internal sealed record UiSprites(Sprite? Panel, Sprite? Framed, Sprite? Button, Sprite? BarBack, Sprite? BarFill, Sprite? Circle)
{
    public static UiSprites Load()
    {
        SpriteAtlas? atlas = null;
        try
        {
            var file = Path.Combine(Application.dataPath, "Resources", "Sprites", "UI", "atlas.json");
            if (File.Exists(file)) atlas = SpriteAtlas.LoadFromFile(file);
        }
        catch (DirectoryNotFoundException) { }
        // A loaded atlas decides for all six sprites. The drawn set is reached when the file does
        // not exist or a directory is not found; other load errors go to the caller.
        if (atlas is not null)
            return new UiSprites(atlas.GetSprite("panel"), atlas.GetSprite("panel_framed"), atlas.GetSprite("button"),
                atlas.GetSprite("progress_bg"), atlas.GetSprite("progress_fill"), atlas.GetSprite("circle"));
        var rounded = Rounded(96, 30);
        var pill = Rounded(64, 15, 32);
        return new UiSprites(rounded, rounded, rounded, pill, pill, Rounded(128, 64));
    }

    /// <summary>A white rounded rectangle (a circle when the radius is half the size), sliced at the corners.</summary>
    private static Sprite Rounded(int size, int radius, int? height = null)
    {
        int h = height ?? size;
        var tex = new Texture2D(size, h) { name = "rounded" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < size; x++)
            {
                // Nearest point of the rectangle left after taking radius off each side.
                // Math.Clamp throws if its bounds cross, so radius may be at most half the shorter
                // side.
                float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, h - radius);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                // Fades over one pixel at the rim. With radius 30, a distance of 29.5 gives alpha
                // 1, 30 gives 0.5 and 30.5 gives 0.
                tex.SetPixel(x, y, new Engine.Color(1, 1, 1, Math.Clamp(radius - d + 0.5f, 0f, 1f)));
            }
        tex.Apply();
        // A full circle has no straight part to stretch, so its border is 0: 64 * 2 is not below
        // 128.
        float b = radius * 2 < Math.Min(size, h) ? radius + 2 : 0;
        return Sprite.Create(tex, new Engine.Rect(0, 0, size, h), new Vector2(0.5f, 0.5f), 100f, new Vector4(b, b, b, b));
    }
}
