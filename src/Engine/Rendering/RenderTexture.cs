namespace Slowfire.Engine;

/// <summary>An off-screen image a camera draws into; the renderer makes its GPU target when it first draws into it.</summary>
public sealed class RenderTexture : EngineObject
{
    private static readonly List<RenderTexture> sTemporaryFree = new();

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render texture size must be positive");
        this.width = width;
        this.height = height;
        this.depth = depth;
        name = "RenderTexture";
    }

    public int width { get; }

    public int height { get; }

    /// <summary>Depth buffer bits (0, 16 or 24).</summary>
    public int depth { get; }

    /// <summary>The target that pixel reads come from; null is the screen.</summary>
    public static RenderTexture? active { get; set; }

    /// <summary>A pooled texture of this size and depth; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0)
    {
        for (int i = 0; i < sTemporaryFree.Count; i++)
        {
            var t = sTemporaryFree[i];
            if (t.width == width && t.height == height && t.depth == depthBuffer && !t.IsDestroyed)
            {
                sTemporaryFree.RemoveAt(i);
                return t;
            }
        }
        return new RenderTexture(width, height, depthBuffer) { name = "TempBuffer" };
    }

    public static void ReleaseTemporary(RenderTexture? temp)
    {
        if (temp is null || sTemporaryFree.Contains(temp)) return;
        sTemporaryFree.Add(temp);
    }

    internal static void Reset()
    {
        sTemporaryFree.Clear();
        active = null;
    }
}
