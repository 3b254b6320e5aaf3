using Raylib_cs;
using Slowfire.Desktop.Rendering;
using Slowfire.Engine;

namespace Slowfire.Desktop.Fx;

/// <summary>
/// Copies each video player's newest frame into its target render texture, once per frame and before anything
/// samples it: as the first pass of the first camera drawn, or of the screen when no camera draws.
/// Frames of another size than the target are scaled to it by nearest pixel.
/// </summary>
[DrawPass]
public sealed class VideoTexturePass : IWorldDrawPass, IScreenDrawPass
{
    private readonly Dictionary<Engine.RenderTexture, (Engine.Texture2D frame, int version)> mUploaded = new();
    private int mFrame = -1;
    private byte[] mScaled = Array.Empty<byte>();

    public int Order => int.MinValue;

    public void Draw(CameraView view) => Upload(view.Renderer.Gpu);

    public void Draw(ScreenView view) => Upload(view.Renderer.Gpu);

    private unsafe void Upload(GpuResources gpu)
    {
        if (mFrame == Engine.Time.frameCount) return;
        mFrame = Engine.Time.frameCount;
        foreach (var vp in VideoPlayer.Enabled)
        {
            if (vp.targetTexture is not { } rt || vp.texture is not { } frame || !frame.HasPixels) continue;
            if (mUploaded.TryGetValue(rt, out var last) && ReferenceEquals(last.frame, frame) && last.version == frame.imageVersion) continue;
            mUploaded[rt] = (frame, frame.imageVersion);
            // Render targets keep their rows bottom-up, as engine pixels are.
            var data = frame.width == rt.width && frame.height == rt.height ? frame.Pixels : Scale(frame.Pixels, frame.width, frame.height, rt.width, rt.height);
            fixed (byte* p = data) Raylib.UpdateTexture(gpu.Target(rt).Texture, p);
        }
        // removing while walking a dictionary is allowed: no copy of its keys each frame
        foreach (var (target, _) in mUploaded)
            if (target.IsDestroyed) mUploaded.Remove(target);
    }

    private byte[] Scale(ReadOnlySpan<byte> src, int sw, int sh, int dw, int dh)
    {
        if (mScaled.Length != dw * dh * 4) mScaled = new byte[dw * dh * 4];
        for (int y = 0; y < dh; y++)
        {
            int sy = y * sh / dh;
            for (int x = 0; x < dw; x++)
                src.Slice((sy * sw + x * sw / dw) * 4, 4).CopyTo(mScaled.AsSpan((y * dw + x) * 4, 4));
        }
        return mScaled;
    }
}
