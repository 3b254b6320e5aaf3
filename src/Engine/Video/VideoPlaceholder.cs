namespace Slowfire.Engine;

/// <summary>The still shown when a video cannot be decoded: a dark panel with a play sign, in engine pixel order.</summary>
internal static class VideoPlaceholder
{
    public static byte[] Frame(int w, int h)
    {
        var px = new byte[w * h * 4];
        float cx = w * 0.5f, cy = h * 0.5f, radius = MathF.Min(w, h) * 0.22f;
        for (int y = 0; y < h; y++)
        {
            float shade = 0.16f + 0.10f * y / MathF.Max(1, h - 1);
            for (int x = 0; x < w; x++)
            {
                float r = shade * 0.85f, g = shade * 0.92f, b = shade * 1.25f;
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy, d = MathF.Sqrt(dx * dx + dy * dy);
                // A soft ring and, inside it, a triangle pointing right.
                float ring = Mathx.Clamp01(1.5f - MathF.Abs(d - radius) / MathF.Max(1f, radius * 0.06f));
                float tx = dx / radius, ty = dy / radius;
                bool inTriangle = tx > -0.32f && tx < 0.48f && MathF.Abs(ty) < (0.48f - tx) * 0.7f;
                float mark = MathF.Max(ring * 0.8f, inTriangle ? 0.9f : 0f);
                int i = (y * w + x) * 4;
                px[i] = ToByte(r + (1f - r) * mark);
                px[i + 1] = ToByte(g + (1f - g) * mark);
                px[i + 2] = ToByte(b + (1f - b) * mark);
                px[i + 3] = 255;
            }
        }
        return px;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Mathx.Clamp01(v) * 255f);
}
