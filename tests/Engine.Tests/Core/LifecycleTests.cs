/*
 * Covers the life of objects and components: callback order, activation, destruction, messages and
 * invokes by name, component search, scenes, layers and tags. Most lifecycle tests attach Probe,
 * which writes its callbacks to the static Calls list, then step the loop and compare the list.
 * The list is shared by all probes, so tests clear it between phases to look at one phase alone.
 * Some tests also measure allocations or garbage collections, and there the warm-up steps before
 * the measurement matter.
 */
using System.Collections;

namespace Slowfire.Engine.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// Static so that the nested behaviours can write to it, which means entries outlive a test
    /// unless they are cleared.
    /// </summary>
    internal static readonly List<string> Calls = new();

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Can be set only after AddComponent has returned, so Awake and OnEnable on an active
        /// object are logged under the default "p".
        /// </summary>
        public string Tag = "p";
        public Action? OnUpdate;
        protected internal override void Awake() => Calls.Add(Tag + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Tag + ".OnEnable");
        protected internal override void Start() => Calls.Add(Tag + ".Start");
        /// <summary>
        /// Logs before running the hook, so whatever the hook causes comes later in the list.
        /// </summary>
        protected internal override void Update() { Calls.Add(Tag + ".Update"); OnUpdate?.Invoke(); }
        protected internal override void FixedUpdate() => Calls.Add(Tag + ".FixedUpdate");
        protected internal override void LateUpdate() => Calls.Add(Tag + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Tag + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Tag + ".OnDestroy");
    }

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one starts with an empty list.
    /// </summary>
    public LifecycleTests() => Calls.Clear();

    [Fact]
    public void Lifecycle_RunsInOrder_FromAddToDestroy()
    {
        // Fixed step and frame are equally long, so each frame holds exactly one FixedUpdate and
        // the full list can be compared.
        Time.fixedDeltaTime = 1f / 60f;
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Calls);
        Calls.Clear();
        GameLoop.Step(1f / 60f);
        Assert.Equal(new[] { "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, Calls);
        Calls.Clear();
        EngineObject.Destroy(go);
        // Destroy only queues the object. It lives through one more whole frame, and OnDisable and
        // OnDestroy come after that frame's LateUpdate.
        Assert.True(EngineObject.IsAlive(go));
        GameLoop.Step(1f / 60f);
        Assert.Equal(new[] { "p.FixedUpdate", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy" }, Calls);
        Assert.False(EngineObject.IsAlive(go));
    }

    [Fact]
    public void Start_RunsBeforeFirstUpdate_ForObjectCreatedDuringUpdate()
    {
        var spawner = new GameObject("spawner").AddComponent<Probe>();
        spawner.Tag = "s";
        bool spawned = false;
        spawner.OnUpdate = () =>
        {
            // The spawner updates in both frames, and the guard keeps it to one child.
            if (spawned) return;
            spawned = true;
            new GameObject("child").AddComponent<Probe>().Tag = "c";
        };
        Frames(2);
        // IndexOf gives -1 for a missing entry, so the check that start is at least 0 also proves
        // that Start ran.
        int start = Calls.IndexOf("c.Start"), update = Calls.IndexOf("c.Update");
        Assert.True(start >= 0 && update > start, string.Join(",", Calls));
        Assert.Single(Calls, c => c == "c.Start");
    }

    [Fact]
    public void DeactivatingParent_DisablesChildren_AndReactivatingEnablesThem()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var probe = child.AddComponent<Probe>();
        Frames(1);
        Calls.Clear();
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // The child's own flag stays on; it is inactive only through its parent, which is why
        // reactivating the parent is enough to bring it back.
        Assert.True(child.activeSelf);
        Frames(2);
        Assert.Equal(new[] { "p.OnDisable" }, Calls);
        Calls.Clear();
        parent.SetActive(true);
        Frames(1);
        // The first entry must be OnEnable, because an object that has been awake before doesn't
        // get Awake again.
        Assert.Equal("p.OnEnable", Calls[0]);
        Assert.Contains("p.Update", Calls);
        Assert.True(probe.isActiveAndEnabled);
    }

    [Fact]
    public void Awake_WaitsUntilObjectIsFirstActive()
    {
        var go = new GameObject("x");
        go.SetActive(false);
        go.AddComponent<Probe>();
        // Adding a component to an inactive object calls nothing; Awake is held back until the
        // object is first switched on.
        Assert.Empty(Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Calls);
    }

    private sealed class Hider : Behaviour
    {
        /// <summary>
        /// Switches the object off in the middle of its own activation, before the components after
        /// it and the children have woken.
        /// </summary>
        protected internal override void Awake() => gameObject.SetActive(false);
    }

    [Fact]
    public void Awake_DeactivatingItsObject_LeavesTheRestOfTheCopyAsleep()
    {
        // Components added to a template stay asleep, so the Probe below logs nothing until a copy
        // of it wakes.
        var template = GameObject.CreateTemplate("panel");
        template.AddComponent<Hider>();
        template.AddComponent<MeshRenderer>();
        var child = GameObject.CreateTemplate("child");
        child.transform.SetParent(template.transform, false);
        child.AddComponent<Probe>();

        // Hider wakes first and turns the panel off. The renderer after it must then stay out of
        // the active list, and the child's Probe must not wake.
        var panel = EngineObject.Instantiate(template);
        Assert.False(panel.activeSelf);
        Assert.DoesNotContain(panel.GetComponent<MeshRenderer>()!, Renderer.Active);
        Assert.Empty(Calls);
        // Now the rest wakes. Hider's Awake doesn't run a second time, or the panel would be
        // hidden again and the renderer missing from the list.
        panel.SetActive(true);
        Assert.Contains(panel.GetComponent<MeshRenderer>()!, Renderer.Active);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Calls);
    }

    [Fact]
    public void DestroyImmediate_RunsCallbacksAtOnce_AndDelayedDestroyWaitsForScaledTime()
    {
        var a = new GameObject("a");
        a.AddComponent<Probe>();
        EngineObject.DestroyImmediate(a);
        Assert.False(EngineObject.IsAlive(a));
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.OnDisable", "p.OnDestroy" }, Calls);

        var b = new GameObject("b");
        EngineObject.Destroy(b, 0.5f);
        Time.timeScale = 0.1f;
        // 60 frames at scale 0.1 are 0.1 s, short of the 0.5 s delay. The 30 at full speed after
        // that bring it to 0.6 s.
        Frames(60);
        Assert.True(EngineObject.IsAlive(b));
        Time.timeScale = 1f;
        Frames(30);
        Assert.False(EngineObject.IsAlive(b));
    }

    private sealed class TakesItsObjectAlong : Behaviour
    {
        protected internal override void OnDestroy()
        {
            Calls.Add("t.OnDestroy");
            // Destroys the whole object from inside the callback, so the engine re-enters its own
            // teardown while that is still under way.
            EngineObject.DestroyImmediate(gameObject);
        }
    }

    /// <summary>
    /// With true, only the component is queued and its OnDestroy takes the object along. With
    /// false, the object is already being destroyed when the nested call arrives. Either way each
    /// component must get OnDestroy exactly once.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnDestroy_DestroyingItsObjectAtOnce_EndsEachComponentOnce(bool destroyComponentOnly)
    {
        var go = new GameObject("a");
        var taker = go.AddComponent<TakesItsObjectAlong>();
        go.AddComponent<Probe>();
        Calls.Clear();
        EngineObject.Destroy(destroyComponentOnly ? taker : go);
        Frames(1);
        Assert.False(EngineObject.IsAlive(go));
        Assert.Equal(1, Calls.Count(c => c == "t.OnDestroy"));
        Assert.Equal(1, Calls.Count(c => c == "p.OnDestroy"));
    }

    [Fact]
    public void Destroy_OfParent_DestroysSubtree_AndFindNoLongerSeesIt()
    {
        var p = new GameObject("root");
        var c = new GameObject("leaf");
        c.transform.SetParent(p.transform);
        Assert.Same(c, GameObject.Find("leaf"));
        // Find takes a bare name or a path from the root.
        Assert.Same(c, GameObject.Find("root/leaf"));
        EngineObject.Destroy(p);
        Frames(1);
        Assert.False(EngineObject.IsAlive(c));
        Assert.Null(GameObject.Find("leaf"));
    }

    private sealed class Holder : Behaviour { public byte[]? Payload; }

    /// <summary>A two-level tree whose leaf holds a buffer, queued for destroying; only a weak hold on the buffer is kept.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference DestroyedTreeHolding()
    {
        // Built in a method that isn't inlined, so no local of the caller can keep the tree or its
        // buffer reachable when the collection runs.
        var root = new GameObject("level");
        var leaf = new GameObject("crate");
        leaf.transform.SetParent(root.transform);
        var holder = leaf.AddComponent<Holder>();
        // 1 MiB puts the array on the large object heap, which is collected only with the oldest
        // generation, so it takes a full collection to free it.
        holder.Payload = new byte[1 << 20];
        EngineObject.Destroy(root);
        return new WeakReference(holder.Payload);
    }

    [Fact]
    public void CollectAfterDestroys_FreesWhatTheFramesDestroysHeld_OnceAtTheEndOfTheNextFrame()
    {
        Frames(1);
        var payload = DestroyedTreeHolding();
        // Counts full collections so far. The first step after the request carries out the
        // destroys without collecting, the second collects once, and the three after it must not
        // collect again.
        int full = GC.CollectionCount(GC.MaxGeneration);
        GameLoop.CollectAfterDestroys();
        GameLoop.Step(1f / 60f);
        Assert.Equal(full, GC.CollectionCount(GC.MaxGeneration));
        GameLoop.Step(1f / 60f);
        Assert.False(payload.IsAlive); // the world let go of the destroyed tree, and the collection ran after that
        Frames(3);
        Assert.Equal(full + 1, GC.CollectionCount(GC.MaxGeneration));
    }

    /// <summary>
    /// The methods are private and nothing here calls them directly, so a rise in Hits shows that
    /// the lookup by name found them.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public int Hits;
        public string? Last;
        private void OnNative(string msg) { Hits++; Last = msg; }
        private void Ping() => Hits++;
        private void Tick() => Hits++;
    }

    [Fact]
    public void SendMessage_CallsPrivateMethodsByName_WithOrWithoutArgument()
    {
        var go = new GameObject("__receiver__");
        var r = go.AddComponent<Receiver>();
        var captured = new List<string>();
        Log.Logged += (_, m) => captured.Add(m);
        go.SendMessage("OnNative", "hello");
        go.SendMessage("Ping");
        go.SendMessage("Missing");
        // Two hits from three messages: the unknown name reaches no method and is reported in the
        // log instead.
        Assert.Equal(2, r.Hits);
        Assert.Equal("hello", r.Last);
        Assert.Contains(captured, m => m.Contains("Missing") && m.Contains("no receiver"));
    }

    [Fact]
    public void Invoke_ByPrivateName_FollowsScaledTime_AndCanBeCancelled()
    {
        var r = new GameObject("r").AddComponent<Receiver>();
        r.Invoke("Ping", 1f);
        Assert.True(r.IsInvoking("Ping"));
        Time.timeScale = 0f;
        // Two real seconds at scale 0 must not bring the call any nearer.
        Frames(120);
        Assert.Equal(0, r.Hits);
        Time.timeScale = 1f;
        Frames(61);
        Assert.Equal(1, r.Hits);
        Assert.False(r.IsInvoking("Ping"));

        r.InvokeRepeating("Tick", 0.5f, 0.5f);
        // 125 frames are about 2.08 s, so calls fall due at 0.5, 1, 1.5 and 2 s: four, on top of
        // the one hit from Ping.
        Frames(125);
        Assert.Equal(1 + 4, r.Hits);
        r.CancelInvoke("Tick");
        Frames(120);
        Assert.Equal(5, r.Hits);
        // Without a name it asks about pending calls of any kind, so both the fired and the
        // cancelled one must be gone.
        Assert.False(r.IsInvoking());
    }

    [Fact]
    public void Invoke_AgainAfterItFired_TakesBackItsEntry_AndMakesNothing()
    {
        var r = new GameObject("r").AddComponent<Receiver>();
        // Two warm-up rounds, each 0.05 s or three frames with some to spare, leave a used entry
        // to take back and get first-use allocations out of the way.
        for (int i = 0; i < 2; i++)
        {
            r.Invoke("Ping", 0.05f);
            Frames(5);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        r.Invoke("Ping", 0.05f);
        // Kept in a local and asserted later, so that the assertions' own allocations stay out of
        // the measured stretch.
        bool waiting = r.IsInvoking("Ping");
        Frames(5);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(waiting);
        Assert.False(r.IsInvoking("Ping"));
        Assert.Equal(3, r.Hits);
        Assert.Equal(0, allocated);
    }

    private sealed class Ticker : Behaviour
    {
        public readonly List<int> Frames = new();
        private void Tick()
        {
            Frames.Add(Time.frameCount);
            Invoke(nameof(Tick), 0f);   // scheduled from inside an invoke: runs next frame, not in this pass
        }
        /// <summary>
        /// Stored as a negative number to tell these calls from Tick's in the same list.
        /// </summary>
        private void Fast() => Frames.Add(-Time.frameCount);
    }

    [Fact]
    public void InvokeRepeating_FasterThanTheFrames_CatchesUpOnScaledTime()
    {
        var t = new GameObject("t").AddComponent<Ticker>();
        t.InvokeRepeating("Fast", 0.01f, 0.01f);
        Frames(60);
        // One second holds 100 due times 0.01 s apart. Round-off may push the last one past the
        // final frame, so 99 is accepted too. That is more than one call in a frame.
        Assert.InRange(t.Frames.Count, 99, 100);
        t.CancelInvoke();
        t.Frames.Clear();
        t.Invoke("Tick", 0f);
        Frames(3);
        // 60 frames have already run, so the first Tick comes in frame 61. Each Tick then
        // schedules the next, one per frame.
        Assert.Equal(new[] { 61, 62, 63 }, t.Frames);
    }

    [Fact]
    public void Components_AreFoundInChildren_RespectingInactive()
    {
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.transform.SetParent(root.transform);
        var b = new GameObject("b");
        b.transform.SetParent(a.transform);
        var rb = b.AddComponent<Receiver>();
        Assert.Same(rb, root.GetComponentInChildren<Receiver>());
        // Only the middle object is switched off, yet the receiver below it counts as inactive, so
        // a search has to ask for inactive objects to find it.
        a.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Receiver>());
        Assert.Same(rb, root.GetComponentInChildren<Receiver>(true));
        Assert.Single(root.GetComponentsInChildren<Receiver>(true));
        Assert.Empty(root.GetComponentsInChildren<Receiver>());
        // below an inactive parent the object itself is inactive too
        Assert.Null(b.GetComponentInChildren<Receiver>());
        Assert.Empty(b.GetComponentsInChildren<Receiver>());
        Assert.Single(b.GetComponentsInChildren<Receiver>(true));
    }

    /// <summary>A chain of bones below a root switched off before the bones are added, as a rig is made hidden.</summary>
    private static GameObject Chain(string name, int depth)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        var t = root.transform;
        // Each bone hangs below the one before, so depth is the number of levels under the root.
        for (int i = 0; i < depth; i++)
        {
            var bone = new GameObject($"{name}{i}");
            bone.transform.SetParent(t, false);
            t = bone.transform;
        }
        return root;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReserveActivation_DeeperHierarchyThanBefore_SwitchesWithoutAllocatingOnlyOnceReserved(bool reserved)
    {
        // what was switched so far is shallow; the rig switched in play is deeper
        var shallow = Chain("shallow", 2);
        // Switching a two-level chain first gets the shared activation code warmed up to that
        // depth, so what is measured later comes from the extra levels of the 16-deep rig.
        shallow.SetActive(true);
        shallow.SetActive(false);
        var rig = Chain("rig", 16);
        if (reserved) World.ReserveActivation(rig);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.SetActive(true);
        rig.SetActive(false);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Both outcomes are checked: the unreserved run must allocate, otherwise a zero in the
        // reserved run would prove nothing about the reservation.
        if (reserved) Assert.Equal(0, allocated);
        else Assert.True(allocated > 0, "the walk's lists for the deeper levels are made as it goes");
    }

    [Fact]
    public void DontDestroyOnLoad_MovesRootToPersistentScene()
    {
        var go = new GameObject("keep");
        EngineObject.DontDestroyOnLoad(go);
        // The root moves to a scene of its own with this name and can still be found by name.
        Assert.Equal("DontDestroyOnLoad", go.scene!.name);
        Assert.Same(go, GameObject.Find("keep"));
    }

    [Fact]
    public void LayersAndTags_HaveTheirNumbers()
    {
        // The built-in layers have fixed numbers, while the project's own must lie above 7. An
        // unknown name gives -1.
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.True(LayerMask.NameToLayer("Player") > 7);
        Assert.True(LayerMask.NameToLayer("Gun") > 7);
        Assert.True(LayerMask.NameToLayer("DropItem") > 7);
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // Bit 5 for UI and bit 0 for Default make 33.
        Assert.Equal((1 << 5) | 1, LayerMask.GetMask("UI", "Default"));
        var go = new GameObject("t") { tag = "Player" };
        Assert.True(go.CompareTag("Player"));
        Assert.Same(go, GameObject.FindWithTag("Player"));
    }
}
