using System.Numerics;
using Raylib_cs;
using Slowfire.Engine;

namespace Slowfire.Desktop.Rendering;

/// <summary>
/// Opaque renderers front to back, so what lies behind them fails the depth test before it is shaded: the ground
/// under walls, crates and characters and the surround under the floor are not lit and then painted over. They
/// are ordered by the farthest corner of their bounds (in the order they became active where that ties), which
/// puts the big surfaces everything stands on after what stands on them; by the nearest point the floor, right
/// under the camera, came before the walls and crates further up the screen.
/// </summary>
[DrawPass]
public sealed class OpaquePass : IWorldDrawPass
{
    // Kept between frames so ordering allocates nothing.
    private readonly List<(float distance, int index, Renderer renderer)> mList = new();
    private static readonly Comparison<(float distance, int index, Renderer renderer)> sNearFirst = (a, b) =>
        a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.index.CompareTo(b.index);

    public int Order => DrawOrder.Opaque;

    public void Draw(CameraView view)
    {
        var eye = view.Camera.transform.position;
        mList.Clear();
        var active = view.Renderer.RendererSnapshot();
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (!r.isVisible || !view.Sees(r.gameObject) || r.sharedMaterial?.IsTransparent == true) continue;
            var b = r.bounds;
            if (!view.InView(b)) continue;
            var far = new Vector3(eye.X < b.center.X ? b.max.X : b.min.X, eye.Y < b.center.Y ? b.max.Y : b.min.Y, eye.Z < b.center.Z ? b.max.Z : b.min.Z);
            mList.Add((Vector3.DistanceSquared(far, eye), i, r));
        }
        mList.Sort(sNearFirst);
        foreach (var item in mList) view.Registry.DrawerFor(item.renderer)?.Draw(item.renderer, view);
    }
}

/// <summary>Blended renderers, far to near, without depth writes.</summary>
[DrawPass]
public sealed class TransparentPass : IWorldDrawPass
{
    // Sort keys taken once per renderer; the list is kept between frames so sorting allocates nothing.
    private readonly List<(int queue, float distance, int order, int index, Renderer renderer)> mList = new(64);
    private static readonly Comparison<(int queue, float distance, int order, int index, Renderer renderer)> sOrder = (a, b) =>
        a.queue != b.queue ? a.queue.CompareTo(b.queue)
        : a.distance != b.distance ? b.distance.CompareTo(a.distance)
        : a.order != b.order ? a.order.CompareTo(b.order)
        : a.index.CompareTo(b.index);

    public int Order => DrawOrder.Transparent;

    public void Draw(CameraView view)
    {
        var eye = view.Camera.transform.position;
        mList.Clear();
        var active = view.Renderer.RendererSnapshot();
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (!r.isVisible || !view.Sees(r.gameObject) || r.sharedMaterial is not { IsTransparent: true } m) continue;
            var b = r.bounds;
            if (view.InView(b)) mList.Add((m.renderQueue, Vector3.DistanceSquared(b.center, eye), r.sortingOrder, i, r));
        }
        if (mList.Count == 0) return;
        mList.Sort(sOrder);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var item in mList) view.Registry.DrawerFor(item.renderer)?.Draw(item.renderer, view);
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
