/*
 * Checks how scenes are loaded, activated and unloaded, whether a registered builder or a JSON
 * file in Scenes supplies their content. LoadScene works at once, while the async calls make
 * progress as Frames runs the loop. The constructor subscribes to sceneLoaded and stores each
 * scene name and mode in mLoaded, and Probe.Calls records objects waking and going away; the tests
 * read both to see what happened and in which order.
 */
using System.Collections;
using Slowfire.Engine;

namespace Slowfire.Engine.Tests;

public sealed class SceneManagerTests : AssetTest
{
    private readonly List<(string scene, LoadSceneMode mode)> mLoaded = new();

    public SceneManagerTests()
    {
        Probe.Calls.Clear();
        SceneManager.sceneLoaded += (s, m) => mLoaded.Add((s.name, m));
    }

    /// <summary>
    /// The probe logs its object's name when it is destroyed, which lets a test see the object go.
    /// </summary>
    private static GameObject MakeProbe(string name) => new GameObject(name).AddComponent<Probe>().gameObject;

    [Fact]
    public void LoadScene_Single_DestroysAllButPersistentObjects()
    {
        SceneManager.Register("Level", _ => MakeProbe("Fresh"));
        var old = MakeProbe("Old");
        var keeper = MakeProbe("Keeper");
        // Takes the object out of the reach of a Single load, which destroys what belongs to the
        // scenes it replaces.
        EngineObject.DontDestroyOnLoad(keeper);
        var oldScene = SceneManager.activeScene;

        var scene = SceneManager.LoadScene("Level");

        Assert.False(EngineObject.IsAlive(old));
        Assert.Contains("OnDestroy Old", Probe.Calls);
        Assert.True(EngineObject.IsAlive(keeper));
        Assert.Same(scene, SceneManager.GetActiveScene());
        Assert.False(oldScene.isLoaded);
        // The old scene is gone from the count, and the persistent object does not add one of its
        // own.
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal(new[] { "Fresh" }, scene!.GetRootGameObjects().Select(g => g.name));
        Assert.Equal(new[] { ("Level", LoadSceneMode.Single) }, mLoaded);
    }

    [Fact]
    public void LoadScene_Additive_KeepsObjectsAndActiveScene()
    {
        SceneManager.Register("Overlay", _ => MakeProbe("Cover"));
        var old = MakeProbe("Old");
        var active = SceneManager.activeScene;

        var overlay = SceneManager.LoadScene("Overlay", LoadSceneMode.Additive)!;

        Assert.True(EngineObject.IsAlive(old));
        Assert.Same(active, SceneManager.activeScene);
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal("Cover", overlay.GetRootGameObjects().Single().name);
        Assert.Same(overlay, SceneManager.GetSceneByName("Overlay"));
        // The builder's object went to the overlay while it was loading, but afterwards new
        // objects go to the active scene again.
        Assert.Same(active, new GameObject("later").scene);
    }

    [Fact]
    public void LoadScene_FromFile_BuildsRootsWithReferencesBetweenThem()
    {
        WriteResource("UI/Badge.json", """{ "name": "Badge", "components": [ { "type": "Probe", "label": "badge" } ] }""");
        // References in a scene file start with the name of a root object, so Boss can point into
        // Canvas. RootFinder looks Canvas up while it wakes, which needs the roots to be in place
        // by then.
        WriteScene("Level", """
        {
          "objects": [
            { "name": "Canvas", "children": [ { "name": "Image", "components": [ { "type": "Probe" } ] }, { "template": "UI/Badge" } ] },
            { "name": "Boss", "components": [
              { "type": "Probe", "other": { "ref": "Canvas/Image" } },
              { "type": "RootFinder", "lookFor": "Canvas" } ] }
          ]
        }
        """);

        var scene = SceneManager.LoadScene("Level")!;

        Assert.Empty(Errors);
        Assert.Equal(new[] { "Canvas", "Boss" }, scene.GetRootGameObjects().Select(g => g.name));
        var boss = GameObject.Find("Boss")!;
        Assert.Same(GameObject.Find("Canvas/Image")!.GetComponent<Probe>(), boss.GetComponent<Probe>()!.other);
        // The name of the other probe is part of the text, so the reference was already set when
        // Boss woke.
        Assert.Contains("Awake Boss other=Image", Probe.Calls);
        Assert.Same(GameObject.Find("Canvas"), boss.GetComponent<RootFinder>()!.found);
        Assert.False(boss.IsAsset);
        var badge = GameObject.Find("Canvas/Badge")!.GetComponent<Probe>()!;
        Assert.True(badge.isActiveAndEnabled);
        Assert.Equal("badge", badge.label);
        // The badge in the scene is a live copy that is woken and enabled; the template it came
        // from stays an asset in the cache.
        Assert.True(Resources.Load<GameObject>("UI/Badge")!.IsAsset);
    }

    [Fact]
    public void LoadScene_BuilderAndFileWithOneName_BuilderWins()
    {
        // The file is valid and would load by itself, so its absence below shows that the builder
        // is asked first.
        WriteScene("Showcase", """{ "objects": [ { "name": "FromFile" } ] }""");
        SceneManager.Register("Showcase", _ => new GameObject("FromCode"));

        SceneManager.LoadScene("Showcase");

        Assert.NotNull(GameObject.Find("FromCode"));
        Assert.Null(GameObject.Find("FromFile"));
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("../Resources/x")]
    public void LoadScene_UnknownName_LogsAndKeepsCurrentScene(string name)
    {
        var old = MakeProbe("Old");
        var active = SceneManager.activeScene;

        Assert.Null(SceneManager.LoadScene(name));
        var op = SceneManager.LoadSceneAsync(name);
        Frames(2);

        // A failed load still finishes its operation, so a coroutine that waits on it does not
        // hang.
        Assert.True(op.isDone);
        Assert.True(EngineObject.IsAlive(old));
        Assert.Same(active, SceneManager.activeScene);
        // One error comes from LoadScene and one from LoadSceneAsync; the second name would also
        // lead out of the Scenes folder.
        Assert.Equal(2, Errors.Count(e => e.Contains($"'{name}'")));
        Assert.Empty(mLoaded);
    }

    [Fact]
    public void LoadSceneAsync_CompletesInALaterFrame()
    {
        WriteScene("Level", """{ "objects": [ { "name": "Fresh", "components": [ { "type": "Probe" } ] } ] }""");
        var old = MakeProbe("Old");

        var op = SceneManager.LoadSceneAsync("Level");
        // Before a frame has run nothing is replaced, even if the file has already been read.
        Assert.False(op.isDone);
        Assert.True(EngineObject.IsAlive(old));

        // The file can be read in the background, so the number of frames is not fixed. Up to 200
        // frames with a millisecond between them give the read time to finish, and the loop ends
        // early once it has.
        for (int i = 0; i < 200 && !op.isDone; i++)
        {
            Frames(1);
            Thread.Sleep(1);
        }

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.False(EngineObject.IsAlive(old));
        Assert.Equal("Level", SceneManager.activeScene.name);
        Assert.NotNull(GameObject.Find("Fresh"));
        Assert.Equal(new[] { ("Level", LoadSceneMode.Single) }, mLoaded);
    }

    [Fact]
    public void LoadSceneAsync_ReadInTheForeground_CompletesExactlyOnTheNextFrame()
    {
        WriteScene("Level", """{ "objects": [ { "name": "Fresh", "components": [ { "type": "Probe" } ] } ] }""");
        // With the read done in the foreground there is nothing to wait for, so a single frame
        // must be enough.
        SceneManager.readInBackground = false;

        var op = SceneManager.LoadSceneAsync("Level");
        Assert.False(op.isDone);
        Frames(1);

        Assert.True(op.isDone);
        Assert.NotNull(GameObject.Find("Fresh"));
    }

    [Fact]
    public void LoadSceneAsync_ActivationHeld_WaitsAtNinetyPercent()
    {
        SceneManager.Register("Level", _ => new GameObject("Fresh"));

        var op = SceneManager.LoadSceneAsync("Level", LoadSceneMode.Additive);
        // Set before any frame runs, as the load could otherwise be activated in the first one.
        op.allowSceneActivation = false;
        Frames(3);

        Assert.False(op.isDone);
        // Loading stops at 0.9 and the builder has not run yet; the last tenth stands for the
        // activation that is being held back.
        Assert.Equal(0.9f, op.progress);
        Assert.Null(GameObject.Find("Fresh"));

        op.allowSceneActivation = true;
        Frames(1);
        Assert.True(op.isDone);
        Assert.NotNull(GameObject.Find("Fresh"));
    }

    /// <summary>The switch the loading screen makes: through an empty scene to the target, from a persistent object's coroutine.</summary>
    private sealed class Switcher : Behaviour
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// Each yield resumes after its operation is done, so the text added next shows which scene
        /// is active at that moment.
        /// </summary>
        public IEnumerator Switch(string target)
        {
            var blank = SceneManager.LoadSceneAsync("Blank");
            yield return blank;
            Steps.Add($"blank {SceneManager.activeScene.name} {blank.isDone}");
            var next = SceneManager.LoadSceneAsync(target);
            yield return next;
            Steps.Add($"target {SceneManager.activeScene.name} {next.isDone}");
        }
    }

    [Fact]
    public void LoadSceneAsync_YieldedFromPersistentCoroutine_SwitchesThroughBlankScene()
    {
        WriteScene("Blank", """{ "objects": [] }""");
        WriteScene("Game", """{ "objects": [ { "name": "Player" } ] }""");
        var old = new GameObject("OldLevel");
        var switcher = new GameObject("Loading").AddComponent<Switcher>();
        // Without this, the first Single load would destroy the object and its coroutine with it,
        // and the second load would never start.
        EngineObject.DontDestroyOnLoad(switcher);

        switcher.StartCoroutine(switcher.Switch("Game"));
        for (int i = 0; i < 300 && switcher.Steps.Count < 2; i++)
        {
            Frames(1);
            Thread.Sleep(1);
        }

        Assert.Equal(new[] { "blank Blank True", "target Game True" }, switcher.Steps);
        Assert.False(EngineObject.IsAlive(old));
        Assert.True(switcher.isActiveAndEnabled);
        Assert.NotNull(GameObject.Find("Player"));
        Assert.Equal(new[] { ("Blank", LoadSceneMode.Single), ("Game", LoadSceneMode.Single) }, mLoaded);
    }

    [Fact]
    public void UnloadSceneAsync_DestroysItsObjectsNextFrame_ButNotTheLastScene()
    {
        SceneManager.Register("Overlay", _ => MakeProbe("Cover"));
        var overlay = SceneManager.LoadScene("Overlay", LoadSceneMode.Additive)!;
        var unloaded = new List<string>();
        SceneManager.sceneUnloaded += s => unloaded.Add(s.name);
        var cover = GameObject.Find("Cover")!;

        var op = SceneManager.UnloadSceneAsync(overlay);
        // The call only requests the unload; the objects live on until the next frame.
        Assert.True(EngineObject.IsAlive(cover));
        Frames(1);

        Assert.True(op.isDone);
        Assert.False(EngineObject.IsAlive(cover));
        Assert.False(overlay.isLoaded);
        Assert.Equal(new[] { "Overlay" }, unloaded);

        // With the overlay gone this is the last scene, so the request is refused with an error
        // and the scene stays loaded.
        SceneManager.UnloadSceneAsync(SceneManager.activeScene);
        Frames(1);
        Assert.True(SceneManager.activeScene.isLoaded);
        Assert.Contains(Errors, e => e.Contains("last loaded scene"));
    }

    /// <summary>
    /// Creates an object in the middle of an unload, when the active scene decides where it lands.
    /// </summary>
    private sealed class LeavesARemnant : Behaviour
    {
        protected internal override void OnDestroy() => new GameObject("Remnant");
    }

    [Fact]
    public void UnloadSceneAsync_OfTheActiveScene_ObjectsMadeInOnDestroyLandInTheSceneThatStays()
    {
        var main = SceneManager.activeScene;
        SceneManager.Register("Overlay", _ => new GameObject("Cover").AddComponent<LeavesARemnant>());
        var overlay = SceneManager.LoadScene("Overlay", LoadSceneMode.Additive)!;
        // Makes the scene about to be unloaded the active one. Another scene has to take over
        // before its objects are destroyed, or the remnant would be created in a scene that is
        // going away.
        SceneManager.SetActiveScene(overlay);

        SceneManager.UnloadSceneAsync(overlay);
        Frames(1);

        Assert.Same(main, SceneManager.activeScene);
        var remnant = GameObject.Find("Remnant");
        Assert.NotNull(remnant);
        Assert.Same(main, remnant!.scene);
    }

    [Fact]
    public void SetActiveScene_NewObjectsGoThere()
    {
        // An empty builder is enough to make the scene loadable, and it keeps the scene free of
        // other objects.
        SceneManager.Register("Other", _ => { });
        var other = SceneManager.LoadScene("Other", LoadSceneMode.Additive)!;

        Assert.True(SceneManager.SetActiveScene(other));

        // Loading additively did not change the active scene; the explicit call did, and new
        // objects follow it.
        Assert.Same(other, new GameObject("x").scene);
    }
}
