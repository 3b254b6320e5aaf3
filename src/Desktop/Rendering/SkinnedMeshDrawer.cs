/*
 * Submits a skinned renderer's baked mesh to the camera view, or nothing when it has no shared
 * mesh.
 */
using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Desktop.Rendering;

/// <summary>Draws skinned meshes from their world-space bake.</summary>
[DrawPass]
public sealed class SkinnedMeshDrawer : IRendererDrawer
{
    public Type RendererType => typeof(SkinnedMeshRenderer);

    public void Draw(Renderer renderer, CameraView view)
    {
        var smr = (SkinnedMeshRenderer)renderer;
        if (smr.sharedMesh is null) return;
        // Identity, because the bake already holds world positions; the renderer's transform would
        // move them twice.
        view.DrawMesh(smr.BakeWorld(), smr.sharedMaterial, Matrix4x4.Identity, Engine.Color.white);
    }
}
