using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Slowfire.Engine;

/// <summary>
/// Component types by name for templates and scenes: a short name ("BoxCollider") or a full name
/// ("Slowfire.Gameplay.PlayerEntity"), looked up across the loaded assemblies that build on the engine
/// (the engine itself and the game, which the engine never references directly).
/// </summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type?> sCache = new(StringComparer.Ordinal);
    private static readonly Assembly sEngine = typeof(Component).Assembly;
    // Loaded assemblies stay loaded: the references are loaded once per process, not once per run.
    private static bool sReferencesLoaded;

    static ComponentTypes() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => ForgetMisses();

    /// <summary>The concrete component type with this name, or null when no loaded assembly defines one.</summary>
    public static Type? Resolve(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (sCache)
        {
            if (sCache.TryGetValue(name, out var known)) return known;
        }
        var found = Scan(name);
        if (found is null && !sReferencesLoaded)
        {
            // The game assembly may not be loaded yet when the first template names one of its types.
            LoadApplicationReferences();
            found = Scan(name);
        }
        lock (sCache) sCache[name] = found;
        return found;
    }

    /// <summary>Loads the application's assemblies and their types ahead of the first template (a start-up thread calls it while the window opens).</summary>
    public static void Preload()
    {
        lock (sCache)
        {
            if (!sReferencesLoaded) LoadApplicationReferences();
        }
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            if (!asm.IsDynamic && BuildsOnEngine(asm)) _ = TypesOf(asm);
    }

    private static void ForgetMisses()
    {
        lock (sCache)
        {
            foreach (var key in sCache.Where(kv => kv.Value is null).Select(kv => kv.Key).ToArray()) sCache.Remove(key);
        }
    }

    private static Type? Scan(string name)
    {
        var matches = new List<Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || !BuildsOnEngine(asm)) continue;
            foreach (var t in TypesOf(asm))
            {
                if (t.Name != name && t.FullName != name) continue;
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
                matches.Add(t);
            }
        }
        if (matches.Count > 1)
        {
            // Public types win over hidden ones, then engine types over same-named game types; a tie is the
            // template's fault: it should use the full name.
            matches.Sort((a, b) => Rank(a).CompareTo(Rank(b)));
            if (Rank(matches[0]) == Rank(matches[1]))
                Log.Warning($"Component type name '{name}' is ambiguous ({string.Join(", ", matches.Select(m => m.FullName))}); using {matches[0].FullName}.");
        }
        return matches.FirstOrDefault();
    }

    private static int Rank(Type t) => (t.IsVisible ? 0 : 2) + (t.Assembly == sEngine ? 0 : 1);

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Reflected.AppTypes)]
    private static bool BuildsOnEngine(Assembly asm)
    {
        if (asm == sEngine) return true;
        var engineName = sEngine.GetName().Name;
        try { return asm.GetReferencedAssemblies().Any(r => r.Name == engineName); }
        // a natively compiled build keeps no reference lists: any of the application's own assemblies may hold components
        catch (PlatformNotSupportedException) { return !IsFrameworkName(asm.GetName().Name ?? ""); }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Reflected.AppTypes)]
    private static IEnumerable<Type> TypesOf(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }

    /// <summary>Loads the assemblies the application references (not the framework's), once per process.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Reflected.AppTypes)]
    private static void LoadApplicationReferences()
    {
        sReferencesLoaded = true;
        var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""));
        var pending = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic));
        while (pending.Count > 0)
        {
            AssemblyName[] references;
            // a natively compiled build has every assembly in already, and no reference lists
            try { references = pending.Dequeue().GetReferencedAssemblies(); }
            catch (PlatformNotSupportedException) { return; }
            foreach (var reference in references)
            {
                var n = reference.Name ?? "";
                if (IsFrameworkName(n) || !loaded.Add(n)) continue;
                try { pending.Enqueue(Assembly.Load(reference)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
    }

    private static bool IsFrameworkName(string n) =>
        n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal) ||
        n is "netstandard" or "mscorlib" || n.StartsWith("xunit", StringComparison.Ordinal);
}
