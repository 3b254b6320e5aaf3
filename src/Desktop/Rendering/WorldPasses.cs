using System.Numerics;
using Raylib_cs;
using Slowfire.Engine;

namespace Slowfire.Desktop.Rendering;

/// <summary>Opaque renderers, in the order they became active.</summary>
[DrawPass]
public sealed class OpaquePass : IWorldDrawPass
{
    public int Order => DrawOrder.Opaque;

    public void Draw(CameraView view)
    {
        foreach (var r in Renderer.Active.ToArray())
        {
            if (!r.isVisible || !view.Sees(r.gameObject) || r.sharedMaterial?.IsTransparent == true) continue;
            view.Registry.DrawerFor(r)?.Draw(r, view);
        }
    }
}

/// <summary>Blended renderers, far to near, without depth writes.</summary>
[DrawPass]
public sealed class TransparentPass : IWorldDrawPass
{
    public int Order => DrawOrder.Transparent;

    public void Draw(CameraView view)
    {
        var eye = view.Camera.transform.position;
        var list = Renderer.Active.Where(r => r.isVisible && view.Sees(r.gameObject) && r.sharedMaterial?.IsTransparent == true)
            .OrderBy(r => r.sharedMaterial!.renderQueue).ThenByDescending(r => Vector3.DistanceSquared(r.bounds.center, eye)).ThenBy(r => r.sortingOrder).ToList();
        if (list.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var r in list) view.Registry.DrawerFor(r)?.Draw(r, view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }
}

[DrawPass]
public sealed class MeshRendererDrawer : IRendererDrawer
{
    public Type RendererType => typeof(MeshRenderer);

    public void Draw(Renderer renderer, CameraView view)
    {
        var mr = (MeshRenderer)renderer;
        if (mr.CurrentMesh is { } mesh) view.DrawMesh(mesh, mr.sharedMaterial, CameraView.WorldMatrix(mr.transform), Engine.Color.white, mr.receiveShadows);
    }
}
