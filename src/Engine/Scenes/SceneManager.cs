namespace Slowfire.Engine;

/// <summary>
/// Scenes by name. A scene is built by a builder registered with <see cref="Register"/> (sample scenes) or,
/// failing that, from <c>assets/Scenes/&lt;name&gt;.json</c>: <c>{ "objects": [ …object trees… ] }</c> in the
/// template format (see <see cref="Resources"/>); references there start at a root's name ("Canvas/Image").
/// Loads that go through <see cref="LoadSceneAsync"/> read the file in the background and build at the start of a
/// later frame. Main thread only.
/// </summary>
public static class SceneManager
{

    private sealed class State
    {
        public Action<Scene, LoadSceneMode>? sceneLoaded;
        public Action<Scene>? sceneUnloaded;
        public Action<Scene, Scene>? activeSceneChanged;
        public readonly Dictionary<string, Action<Scene>> sBuilders = new(StringComparer.Ordinal);
        public readonly List<SceneOperation> sQueue = new();
        public bool readInBackground = true;
    }

    private static State S => EngineRuntime.Slot<State>();

    /// <summary>
    /// Whether <see cref="LoadSceneAsync"/> reads scene files on a worker (the default). A run that must repeat
    /// frame for frame (a recording and its replay) turns it off, so every load completes on the frame after it
    /// was asked for, however fast the disk is.
    /// </summary>
    public static bool readInBackground
    {
        get => S.readInBackground;
        set => S.readInBackground = value;
    }

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => S.sceneLoaded += value;
        remove => S.sceneLoaded -= value;
    }

    /// <summary>Raised after a scene's objects have been destroyed and the scene removed.</summary>
    public static event Action<Scene>? sceneUnloaded
    {
        add => S.sceneUnloaded += value;
        remove => S.sceneUnloaded -= value;
    }

    /// <summary>Raised with the previous and the new active scene.</summary>
    public static event Action<Scene, Scene>? activeSceneChanged
    {
        add => S.activeSceneChanged += value;
        remove => S.activeSceneChanged -= value;
    }

    /// <summary>Builds the scene <paramref name="name"/> in code; a builder wins over a scene file of the same name.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        S.sBuilders[name] = build;
    }

    /// <summary>Whether <paramref name="name"/> has a builder or a scene file.</summary>
    public static bool Exists(string name) => name is not null && (S.sBuilders.ContainsKey(name) || SceneFile(name) is { } f && File.Exists(f));

    /// <summary>The scene new objects go into.</summary>
    public static Scene activeScene => World.ActiveScene;

    public static Scene GetActiveScene() => World.ActiveScene;

    /// <summary>Makes a loaded scene the active one; false for a scene that is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!World.Scenes.Contains(scene)) return false;
        ChangeActive(scene);
        return true;
    }

    public static int sceneCount => World.Scenes.Count;

    public static Scene GetSceneAt(int index) => World.Scenes[index];

    /// <summary>The first loaded scene with this name, or null.</summary>
    public static Scene? GetSceneByName(string name) => World.Scenes.FirstOrDefault(s => s.name == name);

    /// <summary>
    /// Loads a scene now. Single: every loaded scene is destroyed first (DontDestroyOnLoad objects survive) and the
    /// new scene becomes active; Additive: the active scene stays. Null, with an error line, when there is no such scene.
    /// </summary>
    public static Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!TryFindSource(name, out var builder, out var file)) return null;
        string? json = null;
        if (builder is null)
        {
            try { json = File.ReadAllText(file!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Scene '{name}' couldn't be loaded: {e.Message}");
                return null;
            }
        }
        return Build(name, mode, builder, json);
    }

    /// <summary>
    /// Starts a load that completes at the start of a later frame (the file is read in the background). A name that
    /// names no scene gives an error line and an operation that is already done and loaded nothing.
    /// </summary>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!TryFindSource(name, out var builder, out var file)) return Done(name, mode);
        var op = new SceneOperation(name, mode, Time.frameCount)
        {
            Builder = builder,
            Read = builder is null ? readInBackground ? Task.Run(() => File.ReadAllText(file!)) : ReadNow(file!) : null,
        };
        S.sQueue.Add(op);
        return op;
    }

    /// <summary>Destroys a loaded scene's objects at the start of a later frame. The last loaded scene cannot be unloaded.</summary>
    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!World.Scenes.Contains(scene))
        {
            Log.Error($"Unloading scene '{scene.name}' failed: it is not loaded.");
            return Done(scene.name, LoadSceneMode.Additive);
        }
        if (World.Scenes.Count == 1)
        {
            Log.Error($"Unloading scene '{scene.name}' failed: it is the last loaded scene.");
            return Done(scene.name, LoadSceneMode.Additive);
        }
        var op = new SceneOperation(scene.name, LoadSceneMode.Additive, Time.frameCount) { Unload = scene };
        S.sQueue.Add(op);
        return op;
    }

    public static AsyncOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is not null) return UnloadSceneAsync(scene);
        Log.Error($"Unloading scene '{name}' failed: no loaded scene has that name.");
        return Done(name, LoadSceneMode.Additive);
    }

    /// <summary>Lets go of cached assets nothing uses any more (see <see cref="Resources.UnloadUnusedAssets"/>).</summary>
    public static AsyncOperation UnloadUnusedAssets() => Resources.UnloadUnusedAssets();

    private static Task<string> ReadNow(string file)
    {
        try { return Task.FromResult(File.ReadAllText(file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Task.FromException<string>(e); }
    }

    private static SceneOperation Done(string name, LoadSceneMode mode)
    {
        var op = new SceneOperation(name, mode, Time.frameCount);
        op.Finish();
        return op;
    }

    private static string? SceneFile(string name) => AssetPaths.Resolve(AssetPaths.ScenesRoot, name) is { } p ? p + ".json" : null;

    private static bool TryFindSource(string name, out Action<Scene>? builder, out string? file)
    {
        file = null;
        if (name is not null && S.sBuilders.TryGetValue(name, out builder)) return true;
        builder = null;
        file = name is null ? null : SceneFile(name);
        if (file is not null && File.Exists(file)) return true;
        Log.Error(file is null
            ? $"Scene '{name}' couldn't be loaded: not a scene name."
            : $"Scene '{name}' couldn't be loaded: no builder is registered and there is no file Scenes/{name}.json.");
        return false;
    }

    /// <summary>Runs the queued operations, in order, that were requested in an earlier frame and are ready.</summary>
    internal static void RunQueue()
    {
        while (S.sQueue.Count > 0)
        {
            var op = S.sQueue[0];
            if (op.Frame >= Time.frameCount) break;
            if (op.Read is { IsCompleted: false })
            {
                op.SetProgress(0.5f);
                break;
            }
            if (!op.allowSceneActivation)
            {
                op.SetProgress(0.9f);
                break;
            }
            S.sQueue.RemoveAt(0);
            if (op.Unload is { } target)
            {
                if (World.Scenes.Count == 1 && World.Scenes[0] == target) Log.Error($"Unloading scene '{target.name}' failed: it is the last loaded scene.");
                else if (World.Scenes.Contains(target)) Unload(target, true);
            }
            else if (op.Read is { IsFaulted: true } failed)
            {
                Log.Error($"Scene '{op.Name}' couldn't be loaded: {failed.Exception!.GetBaseException().Message}");
            }
            else op.Result = Build(op.Name, op.Mode, op.Builder, op.Read?.Result);
            op.Finish();
        }
    }

    private static Scene Build(string name, LoadSceneMode mode, Action<Scene>? builder, string? json)
    {
        var scene = World.CreateScene(name);
        var previous = World.ActiveScene;
        if (mode == LoadSceneMode.Single)
        {
            // The new scene is active before the old ones go, so objects made in OnDestroy land in it.
            World.ActiveScene = scene;
            foreach (var old in World.Scenes.Where(s => s != scene).ToArray()) Unload(old, false);
        }
        if (builder is not null)
        {
            // Builders make objects with `new GameObject`, which go into the active scene.
            World.ActiveScene = scene;
            try { builder(scene); }
            catch (Exception e) { Log.Error($"Building scene '{name}' failed: {e}"); }
            finally { if (mode == LoadSceneMode.Additive && previous.isLoaded) World.ActiveScene = previous; }
        }
        else
        {
            var roots = TemplateReader.ReadScene(json!, name);
            // Every root is in the scene before the first Awake, so Awake can find the others.
            foreach (var root in roots)
            {
                World.AddRoot(root, scene);
                World.SetAssetState(root, false);
            }
            foreach (var root in roots) World.EndBatch_Activate(root);
        }
        if (mode == LoadSceneMode.Single) S.activeSceneChanged?.Invoke(previous, scene);
        S.sceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private static void Unload(Scene scene, bool pickNewActive)
    {
        // The scene that stays active takes over first, so objects made in OnDestroy do not land in this one.
        var next = pickNewActive && World.ActiveScene == scene ? World.Scenes.First(s => s != scene) : null;
        if (next is not null) World.ActiveScene = next;
        foreach (var root in scene.mRoots.ToArray())
            if (EngineObject.IsAlive(root)) World.DestroyNow(root);
        World.RemoveScene(scene);
        if (next is not null) S.activeSceneChanged?.Invoke(scene, next);
        S.sceneUnloaded?.Invoke(scene);
    }

    private static void ChangeActive(Scene scene)
    {
        var previous = World.ActiveScene;
        if (previous == scene) return;
        World.ActiveScene = scene;
        S.activeSceneChanged?.Invoke(previous, scene);
    }
}
