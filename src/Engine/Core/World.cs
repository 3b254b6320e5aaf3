namespace Slowfire.Engine;

/// <summary>
/// The registry of live objects: scenes and their roots, every behaviour in registration order,
/// activation propagation and the end-of-frame destroy queue; each concern in its own part (Roots, Activation,
/// Passes, Destroy, Find).
/// </summary>
internal static partial class World
{
    private static readonly List<Scene> sScenes = new();
    private static readonly List<Behaviour?> sBehaviours = new();
    private static readonly List<(EngineObject obj, double due)> sDelayedDestroys = new();
    private static readonly List<EngineObject> sDestroyQueue = new();
    private static int sBatchDepth;
    private static int sNextSceneHandle = 1;
    private static int sRemovedBehaviours;

    public static Scene ActiveScene { get; set; } = null!;
    public static Scene DontDestroyScene { get; private set; } = null!;

    static World() => Reset();

    public static void Reset()
    {
        sScenes.Clear();
        sBehaviours.Clear();
        sDelayedDestroys.Clear();
        sDestroyQueue.Clear();
        sBatchDepth = 0;
        sRemovedBehaviours = 0;
        DontDestroyScene = new Scene("DontDestroyOnLoad", 0);
        ActiveScene = CreateScene("Main");
    }

    public static IReadOnlyList<Scene> Scenes => sScenes;

    public static Scene CreateScene(string name)
    {
        var s = new Scene(name, sNextSceneHandle++);
        sScenes.Add(s);
        return s;
    }

    public static void RemoveScene(Scene s)
    {
        s.isLoaded = false;
        sScenes.Remove(s);
    }

    /// <summary>Every loaded scene plus the persistent one, persistent first.</summary>
    public static IEnumerable<Scene> AllScenes()
    {
        yield return DontDestroyScene;
        foreach (var s in sScenes) yield return s;
    }
}
