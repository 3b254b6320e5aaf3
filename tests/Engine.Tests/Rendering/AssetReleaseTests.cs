using System.Numerics;

namespace Slowfire.Engine.Tests.Rendering;

public sealed class AssetReleaseTests : EngineTest
{
    [Fact]
    public void DestroyedMeshesAndTargets_TellTheHost_SoItCanFreeTheirGpuCopies()
    {
        var freed = new List<EngineObject>();
        Action<Mesh> onMesh = m => freed.Add(m);
        Action<RenderTexture> onTarget = t => freed.Add(t);
        Mesh.Destroyed += onMesh;
        RenderTexture.Released += onTarget;
        try
        {
            var mesh = new Mesh { vertices = new[] { Vector3.Zero } };
            var target = new RenderTexture(16, 16, 24);
            EngineObject.Destroy(mesh);
            EngineObject.Destroy(target);
            Frames(1);
            Assert.Equal(new EngineObject[] { mesh, target }, freed);

            // a skinned renderer's baked mesh goes with the renderer
            freed.Clear();
            var smr = new GameObject("body").AddComponent<SkinnedMeshRenderer>();
            smr.sharedMesh = new Mesh { vertices = new[] { Vector3.One } };
            var baked = smr.BakeWorld();
            EngineObject.Destroy(smr.gameObject);
            Frames(1);
            Assert.Equal(new EngineObject[] { baked }, freed);
            Assert.False(EngineObject.IsAlive(baked));
        }
        finally
        {
            Mesh.Destroyed -= onMesh;
            RenderTexture.Released -= onTarget;
        }
    }
}
