using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Slowfire.Engine;

namespace Slowfire.Desktop.Rendering;

/// <summary>
/// The passes and drawers in use. Every class in this assembly marked <see cref="DrawPassAttribute"/> is created
/// when the renderer starts, so a new pass is one new file; <see cref="Add"/> registers one made by hand.
/// </summary>
public sealed class DrawRegistry
{
    private readonly List<IWorldDrawPass> mWorld = new();
    private readonly List<IScreenDrawPass> mScreen = new();
    private readonly Dictionary<Type, IRendererDrawer> mRenderers = new();
    private readonly Dictionary<Type, IGraphicDrawer> mGraphics = new();

    public IReadOnlyList<IWorldDrawPass> WorldPasses => mWorld;
    public IReadOnlyList<IScreenDrawPass> ScreenPasses => mScreen;

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "the passes are types of this assembly, kept whole")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "the passes are types of this assembly, kept whole")]
    internal static DrawRegistry Discover(Assembly assembly)
    {
        var r = new DrawRegistry();
        foreach (var t in assembly.GetTypes().Where(t => t.GetCustomAttribute<DrawPassAttribute>() is not null && !t.IsAbstract).OrderBy(t => t.FullName, StringComparer.Ordinal))
            r.Add(Activator.CreateInstance(t) ?? throw new InvalidOperationException($"cannot create {t}"));
        return r;
    }

    /// <summary>Registers a pass or drawer (any of the four interfaces).</summary>
    public void Add(object item)
    {
        bool known = false;
        if (item is IWorldDrawPass w) { mWorld.Add(w); mWorld.Sort((a, b) => a.Order.CompareTo(b.Order)); known = true; }
        if (item is IScreenDrawPass s) { mScreen.Add(s); mScreen.Sort((a, b) => a.Order.CompareTo(b.Order)); known = true; }
        if (item is IRendererDrawer rd) { mRenderers[rd.RendererType] = rd; known = true; }
        if (item is IGraphicDrawer gd) { mGraphics[gd.GraphicType] = gd; known = true; }
        if (!known) throw new ArgumentException($"{item.GetType().Name} is no draw pass or drawer", nameof(item));
    }

    /// <summary>The drawer for this renderer's type or its nearest base type.</summary>
    public IRendererDrawer? DrawerFor(Renderer r)
    {
        for (var t = r.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
            if (mRenderers.TryGetValue(t, out var d)) return d;
        return null;
    }

    public IGraphicDrawer? DrawerFor(Graphic g)
    {
        for (var t = g.GetType(); t is not null && t != typeof(Behaviour); t = t.BaseType)
            if (mGraphics.TryGetValue(t, out var d)) return d;
        return null;
    }
}
