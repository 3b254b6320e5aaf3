using System.Numerics;

namespace Slowfire.Tools.SpriteGen.Drawing;

/// <summary>RGBA float image (premultiplied inside) that shapes are composited onto, pixel centres at +0.5.</summary>
public sealed class Canvas
{
    private readonly Vector4[] _px; // premultiplied r, g, b, a

    public Canvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public Vector2 Size => new(Width, Height);
    public Vector2 Centre => new(Width / 2f, Height / 2f);

    /// <summary>Edge coverage from a signed distance: one pixel wide ramp centred on the edge.</summary>
    public static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>Composites a shape painted with a solid colour ("over").</summary>
    public void Fill(Shape shape, Rgba colour) => Fill(shape, _ => colour);

    /// <summary>Composites a shape painted per pixel ("over").</summary>
    public void Fill(Shape shape, Func<Vector2, Rgba> paint)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float cov = Coverage(shape(p));
            if (cov <= 0) continue;
            Blend(x, y, paint(p), cov);
        }
    }

    /// <summary>Composites a colour whose alpha is given per pixel (glows, shadows, gradients).</summary>
    public void Paint(Func<Vector2, Rgba> paint)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            var c = paint(new Vector2(x + 0.5f, y + 0.5f));
            if (c.A > 0) Blend(x, y, c, 1f);
        }
    }

    /// <summary>A soft shadow of a shape: opacity falls from <paramref name="alpha"/> inside to 0 over <paramref name="softness"/> px.</summary>
    public void Shadow(Shape shape, Vector2 offset, float softness, float alpha, Rgba? colour = null)
    {
        var c = colour ?? Rgba.Black;
        Paint(p =>
        {
            float d = shape(p - offset);
            float t = Math.Clamp((d + softness * 0.5f) / softness, 0f, 1f);
            float a = alpha * (1f - t * t * (3f - 2f * t));
            return c.WithAlpha(a);
        });
    }

    /// <summary>Removes what lies under a shape (destination-out): holes that show through.</summary>
    public void Erase(Shape shape)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            float cov = Coverage(shape(new Vector2(x + 0.5f, y + 0.5f)));
            if (cov > 0) _px[y * Width + x] *= 1f - cov;
        }
    }

    private void Blend(int x, int y, Rgba c, float cov)
    {
        float a = Math.Clamp(c.A * cov, 0f, 1f);
        ref var d = ref _px[y * Width + x];
        d = new Vector4(c.R * a, c.G * a, c.B * a, a) + d * (1f - a);
    }

    /// <summary>Copies another canvas in at (x, y), replacing what is there.</summary>
    public void Blit(Canvas src, int x, int y)
    {
        for (int j = 0; j < src.Height; j++)
        for (int i = 0; i < src.Width; i++)
            _px[(y + j) * Width + x + i] = src._px[j * src.Width + i];
    }

    /// <summary>Repeats the outermost pixels of a placed rectangle into its margin, so bilinear sampling never mixes in neighbours.</summary>
    public void Extrude(int x, int y, int w, int h, int margin)
    {
        for (int m = 1; m <= margin; m++)
        {
            for (int i = 0; i < w; i++)
            {
                if (y - m >= 0) _px[(y - m) * Width + x + i] = _px[y * Width + x + i];
                if (y + h - 1 + m < Height) _px[(y + h - 1 + m) * Width + x + i] = _px[(y + h - 1) * Width + x + i];
            }
            for (int j = -margin; j < h + margin; j++)
            {
                int yy = Math.Clamp(y + j, 0, Height - 1);
                if (x - m >= 0) _px[yy * Width + x - m] = _px[yy * Width + x];
                if (x + w - 1 + m < Width) _px[yy * Width + x + w - 1 + m] = _px[yy * Width + x + w - 1];
            }
        }
    }

    /// <summary>Straight-alpha 8-bit RGBA rows, top row first.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _px.Length; i++)
        {
            var v = _px[i];
            float a = v.W;
            byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
            if (a <= 0.5f / 255f) continue; // fully transparent pixels stay 0,0,0,0
            bytes[i * 4] = B(v.X / a);
            bytes[i * 4 + 1] = B(v.Y / a);
            bytes[i * 4 + 2] = B(v.Z / a);
            bytes[i * 4 + 3] = B(a);
        }
        return bytes;
    }
}
