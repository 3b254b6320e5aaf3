using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Slowfire.Engine;

/// <summary>
/// Jitter2 2.13.0 grows its own tables the first time play needs them (a body's contact set, the arbiter pool and
/// table, the swept bodies' queries and hit lists, the solve-order lists) and its world takes no capacities. These
/// reach those tables by name and give them room for the bodies the world holds, so a level's first contacts and
/// falls allocate nothing. Only capacities and empty pooled objects change, never what the solver sees; a Jitter2
/// without one of these tables keeps growing it as before.
/// </summary>
internal static class JitterTables
{
    private const string Jitter = ", Jitter2";
    private const string CcdQuery = "Jitter2.World+CcdQuery" + Jitter;
    private const string IslandHelper = "Jitter2.Collision.IslandHelper" + Jitter;

    /// <summary>Contacts a body's set holds before it grows: a dynamic body rests on a few, a static one meets many.</summary>
    public const int DynamicContacts = 8, StaticContacts = 16;

    /// <summary>Hits one swept shape's query holds before it grows.</summary>
    private const int HitsPerQuery = 8;

    /// <summary>Room in a new body's contact set.</summary>
    public static void ReserveContacts(JBody body, int contacts) => Try(() => Contacts(body).EnsureCapacity(contacts));

    /// <summary>
    /// Room in the world's tables for <paramref name="shapes"/> shapes, of which <paramref name="sweptShapes"/> are
    /// on swept (continuous-collision) bodies: one pooled arbiter per shape, a query per swept shape.
    /// </summary>
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, typeof(JWorld))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, "Jitter2.DataStructures.ShardedDictionary`2", "Jitter2")]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields, "Jitter2.World.CcdQuery", "Jitter2")]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicProperties, typeof(List<>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, typeof(Jitter2.Collision.DynamicTree))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicMethods, "Jitter2.DataStructures.SlimBag`1", "Jitter2")]
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicProperties, "Jitter2.Collision.IslandHelper", "Jitter2")]
    public static void Reserve(JWorld world, int bodies, int shapes, int sweptShapes)
    {
        Try(() =>
        {
            var pool = ArbiterPool(world);
            pool.EnsureCapacity(4 * shapes);
            while (pool.Count < shapes) pool.Push(NewArbiter());
            foreach (var arbiter in pool) Lockable(arbiter);
        });
        Try(() =>
        {
            var shards = (Dictionary<ArbiterKey, Arbiter>[])Field(Field(world, "arbiters"), "dictionaries");
            foreach (var shard in shards) shard.EnsureCapacity(2 * shapes / shards.Length + 8);
        });
        Try(() => Grow(Field(world, "sortedContacts"), 2 * shapes));
        Try(() =>
        {
            var data = world.RawData;
            Grow(Field(world, "sortedSmallConstraints"), data.SmallConstraints.Length);
            Grow(Field(world, "sortedConstraints"), data.Constraints.Length);
        });
        Try(() =>
        {
            GrowBag(Field(world.DynamicTree, "movedProxies"), shapes);
            GrowBag(Field(world, "deferredArbiters"), shapes);
            GrowBag(Field(world, "brokenArbiters"), shapes);
        });
        // the searches that split an island when a contact ends are the stepping thread's own
        Try(() =>
        {
            var helper = Type.GetType(IslandHelper, throwOnError: true)!;
            foreach (var name in (string[])["LeftSearchQueue", "RightSearchQueue"])
                ((Queue<JBody>)StaticProperty(helper, name)).EnsureCapacity(bodies);
            foreach (var name in (string[])["VisitedBodiesLeft", "VisitedBodiesRight"])
                ((List<JBody>)StaticProperty(helper, name)).EnsureCapacity(bodies);
        });
        // a tree node freed as a shape leaves (a limb or gun switched off) is kept for the next
        Try(() => FreeNodes(world.DynamicTree).EnsureCapacity(2 * shapes));
        if (sweptShapes == 0) return;
        Try(() =>
        {
            SweptBodies(world).EnsureCapacity(sweptShapes);
            SweptBodySet(world).EnsureCapacity(sweptShapes);
            CcdShapes(world).EnsureCapacity(sweptShapes);
            CcdContacts(world).EnsureCapacity(sweptShapes);
            CcdPairs(world).EnsureCapacity(sweptShapes);
            var queries = (IList)Field(world, "ccdQueries");
            while (queries.Count < sweptShapes) queries.Add(NewCcdQuery(world));
            foreach (var query in queries) Grow(Field(query!, "Hits"), HitsPerQuery);
        });
    }

    /// <summary>A field of one of Jitter2's objects whose type is its own.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the fields are kept by the dependencies on Reserve")]
    private static object Field(object owner, string name) =>
        owner.GetType().GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)?.GetValue(owner)
        ?? throw new MissingFieldException(owner.GetType().Name, name);

    /// <summary>
    /// Jitter2 locks an arbiter while it adds contacts and keeps it in hash sets by identity. Natively compiled, the
    /// first lock of an object that has an identity hash makes the object's lock entry; a pooled arbiter gets it now.
    /// </summary>
    private static void Lockable(Arbiter arbiter)
    {
        RuntimeHelpers.GetHashCode(arbiter);
        lock (arbiter) { }
    }

    /// <summary>At least <paramref name="capacity"/> room in a list of Jitter2's own element type.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "List's Capacity is kept by the dependency on Reserve")]
    private static void Grow(object list, int capacity)
    {
        var property = list.GetType().GetProperty(nameof(List<int>.Capacity)) ?? throw new MissingMemberException(list.GetType().Name, nameof(List<int>.Capacity));
        if ((int)property.GetValue(list)! < capacity) property.SetValue(list, capacity);
    }

    /// <summary>At least <paramref name="capacity"/> room in one of Jitter2's bags.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the bag's methods are kept by the dependency on Reserve")]
    private static void GrowBag(object bag, int capacity)
    {
        var grow = bag.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.NonPublic) ?? throw new MissingMethodException(bag.GetType().Name, "EnsureCapacity");
        grow.Invoke(bag, [capacity]);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the helper's properties are kept by the dependency on Reserve")]
    private static object StaticProperty([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicProperties)] Type type, string name) =>
        type.GetProperty(name, BindingFlags.Static | BindingFlags.NonPublic)?.GetValue(null) ?? throw new MissingMemberException(type.Name, name);

    private static void Try(Action reserve)
    {
        try { reserve(); }
        catch (Exception e) when (e is MissingMemberException or TypeLoadException or InvalidCastException or NotSupportedException or InvalidProgramException or TargetInvocationException or ArgumentException) { }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern Arbiter NewArbiter();

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodes(Jitter2.Collision.DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodies")]
    private static extern ref List<JBody> SweptBodies(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodySet")]
    private static extern ref HashSet<JBody> SweptBodySet(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdShapes")]
    private static extern ref List<RigidBodyShape> CcdShapes(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdContacts")]
    private static extern ref List<Arbiter> CcdContacts(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdPairs")]
    private static extern ref Dictionary<ArbiterKey, Arbiter> CcdPairs(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    [return: UnsafeAccessorType(CcdQuery)]
    private static extern object NewCcdQuery(JWorld world);

}
