using Slowfire.Engine;

namespace Slowfire.Util;

// Camera snapshot into a new texture.
public static partial class KdUtils
{
    /// <summary>
    /// Renders <paramref name="camera"/> once into a temporary w×h target (24-bit depth) and copies it into a new
    /// w×h texture, which the caller owns. The camera's own target and the active render target are restored.
    /// Without a window the texture has the right size and no picture.
    /// </summary>
    public static Texture2D Snapshoot(Camera camera, int w, int h)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(w <= 0 ? nameof(w) : nameof(h), "snapshot size must be positive");
        var rt = RenderTexture.GetTemporary(w, h, 24);
        var texture = new Texture2D(w, h, TextureFormat.ARGB32, false) { name = "Snapshoot" };

        var cameraTarget = camera.targetTexture;
        camera.targetTexture = rt;
        try { camera.Render(); }
        finally { camera.targetTexture = cameraTarget; }

        var active = RenderTexture.active;
        RenderTexture.active = rt;
        try
        {
            texture.ReadPixels(new Rect(0, 0, w, h), 0, 0);
            texture.Apply();
        }
        finally
        {
            RenderTexture.active = active;
            RenderTexture.ReleaseTemporary(rt);
        }
        return texture;
    }
}
