namespace Slowfire.Engine;

/// <summary>
/// The registry of live objects: scenes and their roots, every behaviour in registration order,
/// activation propagation and the end-of-frame destroy queue; each concern in its own part (Roots, Activation,
/// Passes, Destroy, Find).
/// </summary>
internal static partial class World
{
    private sealed class State
    {
        public readonly List<Scene> sScenes = new();
        public readonly List<Behaviour?> sBehaviours = new();
        public readonly List<EngineObject> sDestroyQueue = new();
        public int sBatchDepth;
        public int sNextSceneHandle = 1;
        public int sRemovedBehaviours;
        public readonly List<(EngineObject obj, double due)> sDelayedDestroys = new();
        public readonly Scene DontDestroyScene = new("DontDestroyOnLoad", 0);
        // copies of component and child lists that activation walks, lent and given back
        public readonly Stack<List<Component>> sComponentLists = new();
        public readonly Stack<List<Transform>> sChildLists = new();
        public Scene ActiveScene;

        public State()
        {
            ActiveScene = new Scene("Main", sNextSceneHandle++);
            sScenes.Add(ActiveScene);
        }
    }

    private static State S => EngineRuntime.Slot<State>();

    public static Scene ActiveScene { get => S.ActiveScene; set => S.ActiveScene = value; }
    public static Scene DontDestroyScene => S.DontDestroyScene;

    public static IReadOnlyList<Scene> Scenes => S.sScenes;

    public static Scene CreateScene(string name)
    {
        var s = new Scene(name, S.sNextSceneHandle++);
        S.sScenes.Add(s);
        return s;
    }

    public static void RemoveScene(Scene s)
    {
        s.isLoaded = false;
        S.sScenes.Remove(s);
    }

    /// <summary>Every loaded scene plus the persistent one, persistent first.</summary>
    public static IEnumerable<Scene> AllScenes()
    {
        yield return DontDestroyScene;
        foreach (var s in S.sScenes) yield return s;
    }
}
