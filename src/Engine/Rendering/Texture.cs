namespace Slowfire.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }

public enum TextureWrapMode { Repeat, Clamp }

/// <summary>Base of images the GPU samples. Pixels live with the host; the engine knows sizes and settings.</summary>
public abstract class Texture : EngineObject
{
    public virtual int width { get; protected set; }
    public virtual int height { get; protected set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>The host's GPU copy; the engine only asks whether there is one.</summary>
    [field: NotCloned] public object? HostData { get; set; }

    /// <summary>Bumped when the pixels change so the host uploads again.</summary>
    public int imageVersion { get; protected set; }
}
