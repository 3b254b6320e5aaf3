using Slowfire.Engine;

namespace Slowfire.Util;

// RGB/HSV conversion; hue in degrees, saturation and value in 0..1.
public static partial class KdUtils
{
    /// <summary>Hue is −1 for black; a grey (no spread between channels) has hue 0.</summary>
    public static void RGB2HSV(Color rgb, out float h, out float s, out float v)
    {
        float min = MathF.Min(rgb.r, MathF.Min(rgb.g, rgb.b));
        float max = MathF.Max(rgb.r, MathF.Max(rgb.g, rgb.b));
        v = max;
        if (max == 0f)
        {
            s = 0f;
            h = -1f;
            return;
        }
        float delta = max - min;
        s = delta / max;
        if (MathF.Abs(delta) > 0.001f)
        {
            if (rgb.r == max) h = (rgb.g - rgb.b) / delta;
            else if (rgb.g == max) h = 2f + (rgb.b - rgb.r) / delta;
            else h = 4f + (rgb.r - rgb.g) / delta;
        }
        else
        {
            h = 0f;
        }
        h *= 60f;
        if (h < 0f) h += 360f;
    }

    /// <summary>A negative hue is taken by its absolute value; hues wrap at 360.</summary>
    public static Color HSV2RGB(float h, float s, float v, float alpha)
    {
        s = Mathx.Clamp01(s);
        v = Mathx.Clamp01(v);
        var color = new Color(v, v, v, alpha);
        if (s == 0f) return color;

        h = MathF.Abs(h);
        float f0 = MathF.Floor(h);
        h = (h - f0 + f0 % 360f) / 60f;
        int i = (int)MathF.Floor(h);
        float f = h - i;
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        (color.r, color.g, color.b) = i switch
        {
            0 => (v, t, p),
            1 => (q, v, p),
            2 => (p, v, t),
            3 => (p, q, v),
            4 => (t, p, v),
            _ => (v, p, q),
        };
        return color;
    }
}
