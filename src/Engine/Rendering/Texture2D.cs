using System.Buffers.Binary;

namespace Slowfire.Engine;

public enum TextureFormat { RGBA32, ARGB32, RGB24 }

/// <summary>
/// A picture: either a PNG file (its size read from the header, pixels decoded by the host) or pixels set in code.
/// Pixel rows run bottom-up: (0, 0) is the lower-left pixel.
/// </summary>
public sealed class Texture2D : Texture
{
    private byte[]? mPixels;

    /// <summary>A texture of the given size; pixels are always kept as 8-bit RGBA, whatever <paramref name="format"/> asks.</summary>
    public Texture2D(int width, int height, TextureFormat format, bool mipChain) : this(width, height)
    {
        this.format = format;
        this.mipChain = mipChain;
    }

    /// <summary>Raised when a texture is destroyed, so the host can free its GPU copy.</summary>
    public static event Action<Texture2D>? Destroyed;

    internal override void OnAssetDestroyed() => Destroyed?.Invoke(this);

    public TextureFormat format { get; } = TextureFormat.RGBA32;
    public bool mipChain { get; } = true;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.width = width;
        this.height = height;
        name = "Texture2D";
    }

    private Texture2D(string file, int width, int height)
    {
        FilePath = file;
        this.width = width;
        this.height = height;
        name = Path.GetFileNameWithoutExtension(file);
    }

    /// <summary>The image file this texture comes from, or null when the pixels are set in code.</summary>
    public string? FilePath { get; }

    /// <summary>RGBA bytes, bottom row first, or null for a file texture.</summary>
    public ReadOnlySpan<byte> Pixels => mPixels;

    /// <summary>The pixel array itself, for engine code that fills it in place.</summary>
    internal byte[]? PixelArray => mPixels;

    /// <summary>Whether the pixels were set in code (so <see cref="Pixels"/> holds them).</summary>
    public bool HasPixels => mPixels is not null;

    /// <summary>Opens a PNG; null (with an error line) when the file is missing or not a PNG.</summary>
    public static Texture2D? LoadFromFile(string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        try
        {
            using var s = File.OpenRead(file);
            Span<byte> head = stackalloc byte[24];
            if (s.Read(head) == 24 && head[1] == (byte)'P' && head[2] == (byte)'N' && head[3] == (byte)'G' && head[12] == (byte)'I' && head[13] == (byte)'H')
                return new Texture2D(Path.GetFullPath(file), BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
            Log.Error($"Texture2D: {file} is not a PNG image");
        }
        catch (IOException e) { Log.Error($"Texture2D: cannot read {file}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Error($"Texture2D: cannot read {file}: {e.Message}"); }
        return null;
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        mPixels ??= new byte[width * height * 4];
        var (r, g, b, a) = c.ToBytes();
        int i = (y * width + x) * 4;
        mPixels[i] = r; mPixels[i + 1] = g; mPixels[i + 2] = b; mPixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        if (mPixels is null || (uint)x >= (uint)width || (uint)y >= (uint)height) return Color.clear;
        int i = (y * width + x) * 4;
        return Color.FromBytes(mPixels[i], mPixels[i + 1], mPixels[i + 2], mPixels[i + 3]);
    }

    /// <summary>Replaces all pixels with RGBA bytes, bottom row first.</summary>
    public void SetPixelData(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes", nameof(rgba));
        mPixels = (byte[])rgba.Clone();
    }

    /// <summary>Hands changed pixels to the GPU on the next draw.</summary>
    public void Apply() => imageVersion++;

    /// <summary>
    /// Copies <paramref name="source"/> (pixels, bottom-left origin) of <see cref="RenderTexture.active"/>, or of the
    /// screen, into this texture at (<paramref name="destX"/>, <paramref name="destY"/>); call <see cref="Apply"/> after.
    /// Without a window there are no pixels to read and the texture is left as it is.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        mPixels ??= new byte[width * height * 4];
        GraphicsHost.Current?.ReadPixels(this, source, destX, destY);
    }
}
