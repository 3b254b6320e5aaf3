namespace Slowfire.Engine;

/// <summary>An off-screen image a camera draws into (and a RawImage or material shows). The host creates its GPU target on first use.</summary>
public sealed class RenderTexture : Texture
{

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render texture size must be positive");
        this.width = width;
        this.height = height;
        this.depth = depth;
        name = "RenderTexture";
    }

    /// <summary>Depth buffer bits (0, 16 or 24).</summary>
    public int depth { get; }

    private sealed class State
    {
        public RenderTexture? active;
        public readonly List<RenderTexture> sTemporaryFree = new();
    }

    private static State S => EngineRuntime.Slot<State>();

    /// <summary>The target reads of screen pixels come from; null is the screen.</summary>
    public static RenderTexture? active { get => S.active; set => S.active = value; }

    public bool IsCreated() => HostData is not null;

    /// <summary>Creation is lazy; present so callers can ask for it explicitly.</summary>
    public bool Create() => true;

    /// <summary>Frees the GPU target; it is made again if the texture is drawn into later.</summary>
    public void Release() => Released?.Invoke(this);

    internal override void OnAssetDestroyed() => Release();

    /// <summary>Raised by <see cref="Release"/> and on destruction, so the host can free the GPU target.</summary>
    public static event Action<RenderTexture>? Released;

    /// <summary>A pooled texture of this size; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0)
    {
        for (int i = 0; i < S.sTemporaryFree.Count; i++)
        {
            var t = S.sTemporaryFree[i];
            if (t.width == width && t.height == height && t.depth == depthBuffer && !t.IsDestroyed)
            {
                S.sTemporaryFree.RemoveAt(i);
                return t;
            }
        }
        return new RenderTexture(width, height, depthBuffer) { name = "TempBuffer" };
    }

    public static void ReleaseTemporary(RenderTexture? temp)
    {
        if (temp is null || S.sTemporaryFree.Contains(temp)) return;
        S.sTemporaryFree.Add(temp);
    }
}
