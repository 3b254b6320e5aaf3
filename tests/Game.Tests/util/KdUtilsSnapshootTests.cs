/*
 * Tests that KdUtils.Snapshoot renders a camera into a target of the requested size, reads the
 * pixels back into a texture, and puts the previous targets back. A recording host stands in for
 * the renderer through the static GraphicsHost.Current, and its call list proves both the order
 * and the arguments. The headless test relies on no host being set.
 */
using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.Game.Tests.util;

public sealed class KdUtilsSnapshootTests : GameTest
{
    /// <summary>Records what the snapshot asks of the renderer and fills the texture with one colour.</summary>
    private sealed class RecordingHost : IGraphicsHost
    {
        public readonly List<string> Calls = new();
        public RenderTexture? RenderedInto;

        public void RenderCamera(Camera camera)
        {
            RenderedInto = camera.targetTexture;
            Calls.Add($"render {camera.targetTexture?.width}x{camera.targetTexture?.height} depth {camera.targetTexture?.depth}");
        }

        /// <summary>
        /// Compares the active target with the one last rendered into, so reading before the switch
        /// or after the restore would be recorded as "elsewhere".
        /// </summary>
        public void ReadPixels(Texture2D destination, Rect source, int x, int y)
        {
            Calls.Add($"read {source.width}x{source.height} at {x},{y} from {(ReferenceEquals(RenderTexture.active, RenderedInto) ? "the snapshot target" : "elsewhere")}");
            for (int j = 0; j < destination.height; j++)
                for (int i = 0; i < destination.width; i++) destination.SetPixel(i, j, Color.red);
        }
    }

    /// <summary>
    /// The host is static, so it is cleared here to keep a recorder from leaking into later tests.
    /// </summary>
    public override void Dispose()
    {
        GraphicsHost.Current = null;
        base.Dispose();
    }

    [Fact]
    public void Snapshoot_RendersIntoATemporaryTarget_ReadsItBack_AndRestoresTargets()
    {
        var host = new RecordingHost();
        GraphicsHost.Current = host;
        var camera = new GameObject("cam").AddComponent<Camera>();
        var own = new RenderTexture(64, 64);
        var active = new RenderTexture(8, 8);
        camera.targetTexture = own;
        RenderTexture.active = active;

        var tex = KdUtils.Snapshoot(camera, 32, 20);

        Assert.Equal(new[] { "render 32x20 depth 24", "read 32x20 at 0,0 from the snapshot target" }, host.Calls);
        Assert.Same(own, camera.targetTexture);
        Assert.Same(active, RenderTexture.active);
        Assert.Equal((32, 20), (tex.width, tex.height));
        // (31,19) is the last pixel of a 32 by 20 texture, so the copy must reach the far corner.
        Assert.Equal(Color.red, tex.GetPixel(31, 19));
        Assert.True(tex.imageVersion > 0);
    }

    [Fact]
    public void Snapshoot_Headless_GivesAnEmptyTextureOfTheSize()
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        var tex = KdUtils.Snapshoot(camera, 16, 9);
        Assert.Equal((16, 9), (tex.width, tex.height));
        Assert.Null(camera.targetTexture);
    }
}
