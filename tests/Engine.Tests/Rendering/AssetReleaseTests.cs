/*
 * Checks that meshes, textures and render targets announce their end through static events, which
 * lets a host free its GPU copies. One list collects the objects from all three events and is
 * cleared between the scenarios: direct destruction, a video player's frame texture and a skinned
 * renderer's baked mesh. A frame is run after Destroy before the list is compared.
 */
using System.Numerics;

namespace Slowfire.Engine.Tests.Rendering;

public sealed class AssetReleaseTests : EngineTest
{
    [Fact]
    public void DestroyedMeshesTexturesAndTargets_TellTheHost_SoItCanFreeTheirGpuCopies()
    {
        var freed = new List<EngineObject>();
        // The handlers are kept in variables because unsubscribing needs the same delegate; a
        // second lambda with the same body would not match.
        Action<Mesh> onMesh = m => freed.Add(m);
        Action<Texture2D> onTexture = t => freed.Add(t);
        Action<RenderTexture> onTarget = t => freed.Add(t);
        Mesh.Destroyed += onMesh;
        Texture2D.Destroyed += onTexture;
        RenderTexture.Released += onTarget;
        try
        {
            var mesh = new Mesh { vertices = new[] { Vector3.Zero } };
            var texture = new Texture2D(4, 4);
            var target = new RenderTexture(16, 16, 24);
            EngineObject.Destroy(mesh);
            EngineObject.Destroy(texture);
            EngineObject.Destroy(target);
            Frames(1);
            // The comparison is ordered, so the events must arrive in the order of the Destroy
            // calls.
            Assert.Equal(new EngineObject[] { mesh, texture, target }, freed);

            // a video player's frame texture goes with the player
            freed.Clear();
            // Neither the decoder nor the clip exists at these paths, yet the player must still
            // have a texture after three frames.
            VideoTools.decoderExecutable = Path.Combine(DataDir, "none", "ffmpeg");
            var player = new GameObject("video").AddComponent<VideoPlayer>();
            player.url = Path.Combine(DataDir, "missing.mp4");
            player.Play();
            Frames(3);
            var frame = player.texture!;
            EngineObject.Destroy(player.gameObject);
            Frames(1);
            Assert.Equal(new EngineObject[] { frame }, freed);

            // a skinned renderer's baked mesh goes with the renderer
            freed.Clear();
            var smr = new GameObject("body").AddComponent<SkinnedMeshRenderer>();
            smr.sharedMesh = new Mesh { vertices = new[] { Vector3.One } };
            var baked = smr.BakeWorld();
            EngineObject.Destroy(smr.gameObject);
            Frames(1);
            // The baked mesh stands alone in the list: the assigned sharedMesh does not go with
            // the renderer.
            Assert.Equal(new EngineObject[] { baked }, freed);
            Assert.False(EngineObject.IsAlive(baked));
        }
        finally
        {
            Mesh.Destroyed -= onMesh;
            Texture2D.Destroyed -= onTexture;
            RenderTexture.Released -= onTarget;
        }
    }
}
