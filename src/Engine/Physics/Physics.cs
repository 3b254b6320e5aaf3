using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Slowfire.Engine;

/// <summary>
/// The physics world as the game sees it: one deterministic, single-threaded step per fixed step, layer
/// settings, and ray and sphere casts.
/// <para>
/// Casts report the nearest hit on an enabled collider whose layer is in the mask. A cast ignores colliders
/// it starts inside (a ray from within a body, a sphere overlapping one at its start): bullets sweeping from
/// their own collider and rays from a character's centre see past themselves. Casts see objects where their
/// transforms are now, also when game code moved them since the last step.
/// </para>
/// </summary>
public static class Physics
{
    /// <summary>The mask meaning "every layer the settings do not leave out of default casts".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public const int IgnoreRaycastLayer = 1 << 2;

    public const int AllLayers = ~0;

    /// <summary>The settings resource applied at start-up when it exists.</summary>
    public const string SettingsPath = "Settings/physics";

    /// <summary>Applies the settings resource when there is one.</summary>
    internal static void Install()
    {
        var full = AssetPaths.Resolve(AssetPaths.ResourcesRoot, SettingsPath);
        if (full is null || !File.Exists(full + ".json")) return;
        try
        {
            var text = Resources.Load<TextAsset>(SettingsPath)?.text;
            if (text is not null) PhysicsWorld.Apply(PhysicsSettings.FromJson(text));
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            Log.Error($"Physics settings '{SettingsPath}' are not usable, keeping the defaults: {e.Message}");
        }
    }

    public static PhysicsSettings settings => PhysicsWorld.Settings;

    /// <summary>Uses these settings from now on (gravity, solver, surfaces, layer matrix, default cast layers).</summary>
    public static void ApplySettings(PhysicsSettings s)
    {
        ArgumentNullException.ThrowIfNull(s);
        PhysicsWorld.Apply(s);
    }

    public static Vector3 gravity
    {
        get => PhysicsWorld.Settings.gravity;
        set
        {
            PhysicsWorld.Settings.gravity = value;
            PhysicsWorld.JitterWorld.Gravity = value;
        }
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsWorld.Settings.SetCollides(layer1, layer2, !ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !PhysicsWorld.Settings.GetCollides(layer1, layer2);

    /// <summary>
    /// How far the frame has run past the last fixed step, as a fraction of a step (0..1): the weight a renderer
    /// gives a body's current pose against its previous one.
    /// </summary>
    public static float interpolationFactor => GameLoop.FixedStepFraction;

    /// <summary>Brings bodies up to date with transforms moved since the last step; casts do this themselves.</summary>
    public static void SyncTransforms() => PhysicsWorld.SyncMoved();

    /// <summary>
    /// Makes the rigid bodies, their shapes and joints below a switched-off object now, parked, so that switching
    /// it on later (a ragdoll at death) builds nothing in the middle of play; so too the shapes of switched-off
    /// colliders below bodies already in play (a held object's, switched on when it is let go, also at another scale).
    /// </summary>
    public static void Prepare(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        PhysicsWorld.Prepare(root);
    }

    /// <summary>
    /// Gives the physics world's own tables room for the bodies it holds now (parked ones included), so the
    /// first contacts and falls of play allocate nothing: call it once a level is built.
    /// </summary>
    public static void ReserveTables() => PhysicsWorld.ReserveTables();

    // after the exact test: a ray from inside a shape, or a sweep starting overlapped, is no hit (made with the class, not at a first cast in play)
    private static readonly DynamicTree.RayCastFilterPost sRayPost = static r => !(r.Lambda <= 0f && r.Normal.LengthSquared() < 1e-12f);
    private static readonly DynamicTree.SweepCastFilterPost sSweepPost = static r => r.Lambda > 0f;

    private static int Resolve(int layerMask) => layerMask == DefaultRaycastLayers ? PhysicsWorld.Settings.defaultRaycastMask : layerMask;

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        if (!TryDirection(direction, maxDistance, out var dir)) return false;
        PhysicsWorld.SyncMoved();
        int mask = Resolve(layerMask);
        float maxLambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!PhysicsWorld.JitterWorld.DynamicTree.RayCast(origin, dir, maxLambda, MaskFilter.For(mask).Ray, sRayPost, out var proxy, out var normal, out var lambda)) return false;
        if (lambda > maxDistance || PhysicsWorld.OwnerOf(proxy!) is not { } collider) return false;
        hitInfo = new RaycastHit { point = origin + (Vector3)dir * lambda, normal = Vector3.Normalize(normal), distance = lambda, collider = collider };
        return true;
    }

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/>; the hit reports where it first touches.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), "radius must not be negative");
        // A sphere of no size sweeps the same path as a ray.
        if (radius == 0f) return Raycast(origin, direction, out hitInfo, maxDistance, layerMask);
        if (!TryDirection(direction, maxDistance, out var dir)) return false;
        PhysicsWorld.SyncMoved();
        int mask = Resolve(layerMask);
        float maxLambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        JVector start = origin;
        if (!PhysicsWorld.JitterWorld.DynamicTree.SweepCastSphere(radius, start, dir, maxLambda, MaskFilter.For(mask).Sweep, sSweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda))
            return false;
        if (lambda > maxDistance || PhysicsWorld.OwnerOf(proxy!) is not { } collider) return false;
        // The sweep's normal points from the sphere towards the target; the surface normal is its opposite.
        hitInfo = new RaycastHit { point = pointB, normal = -Vector3.Normalize(normal), distance = lambda, collider = collider };
        return true;
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        SphereCast(origin, radius, direction, out _, maxDistance, layerMask);

    private static bool TryDirection(Vector3 direction, float maxDistance, out JVector dir)
    {
        dir = JVector.Zero;
        if (float.IsNaN(maxDistance) || maxDistance < 0f) throw new ArgumentOutOfRangeException(nameof(maxDistance), "distance must not be negative");
        float len = direction.Length();
        if (!(len > 1e-12f) || float.IsInfinity(len)) return false;
        dir = direction / len;
        return true;
    }

    /// <summary>
    /// The broad-phase test "an enabled collider on a layer of the mask", one delegate per mask made once, so a
    /// cast allocates nothing (a lambda capturing the mask would be a new object every cast).
    /// </summary>
    private sealed class MaskFilter
    {
        private sealed class State
        {
            public readonly Dictionary<int, MaskFilter> sByMask = new();
            // The world's shape table of the same generation, read once here rather than per proxy a cast sees.
            public readonly Dictionary<RigidBodyShape, Collider> Owners = PhysicsWorld.ShapeOwners;
        }

        private static State S => EngineRuntime.Slot<State>();

        private readonly int mMask;
        private readonly Dictionary<RigidBodyShape, Collider> mOwners;

        private MaskFilter(int mask, Dictionary<RigidBodyShape, Collider> owners)
        {
            mMask = mask;
            mOwners = owners;
            Ray = Accept;
            Sweep = Accept;
        }

        public DynamicTree.RayCastFilterPre Ray { get; }
        public DynamicTree.SweepCastFilterPre Sweep { get; }

        public static MaskFilter For(int mask)
        {
            var s = S;
            if (!s.sByMask.TryGetValue(mask, out var f)) s.sByMask[mask] = f = new MaskFilter(mask, s.Owners);
            return f;
        }

        private bool Accept(IDynamicTreeProxy proxy) => PhysicsWorld.OwnerOf(mOwners, proxy) is { } c && (mMask & (1 << c.gameObject.layer)) != 0;
    }
}
