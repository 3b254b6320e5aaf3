using Jitter2.LinearMath;

namespace Slowfire.Engine;

// Room made as a level starts: Jitter's own tables for the bodies it holds, and the first uses play would otherwise make.
internal static partial class PhysicsWorld
{
    /// <summary>
    /// Gives Jitter's contact tables room for every shape the world holds now, parked ones included, so the
    /// contacts and falls of play find their room made (see <see cref="JitterTables"/>).
    /// </summary>
    public static void ReserveTables()
    {
        var s = S;
        int bodies = 0, shapes = 0, moving = 0, swept = 0;
        foreach (var b in s.sWorld.RigidBodies)
        {
            bodies++;
            int own = b.Shapes.Count;
            if (b.Tag is Rigidbody rb)
            {
                var colliders = rb.gameObject.GetComponentsInChildren<Collider>(true);
                foreach (var c in colliders)
                    if (c.mSpare is not null && c.mSpareHost == rb) own++;
                // a collider below it switched on in play (a dropped gun's) is listed without growing the list
                rb.mColliders.EnsureCapacity(colliders.Length);
                moving += own;
                if (rb.continuousCollision) swept += own;
            }
            shapes += own;
        }
        JitterTables.Reserve(s.sWorld, bodies, shapes, swept);
        // a wide static body (a floor) meets about one limb or gun per square metre of its top, up to all of them
        foreach (var c in s.sStatics)
        {
            var box = c.mStaticBody!.Shapes.Count > 0 ? c.mStaticBody.Shapes[0].WorldBoundingBox : default;
            float area = (box.Max.X - box.Min.X) * (box.Max.Z - box.Min.Z);
            if (area > JitterTables.StaticContacts) JitterTables.ReserveContacts(c.mStaticBody, Math.Min(moving, (int)area));
        }
        WarmFirstUses(s);
    }

    /// <summary>
    /// What play would otherwise make at a first use: this thread's cast stacks, the ignored pairs' comparer, and
    /// whether the behaviours of every body and collider hear contacts.
    /// </summary>
    private static void WarmFirstUses(State s)
    {
        var tree = s.sWorld.DynamicTree;
        tree.RayCast(JVector.Zero, JVector.UnitY, 0.01f, null, null, out _, out _, out _);
        tree.SweepCastSphere(0.01f, JVector.Zero, JVector.UnitY, 0.01f, null, null, out _, out _, out _, out _, out _);
        _ = EqualityComparer<(ulong, ulong)>.Default.GetHashCode(default);
        foreach (var b in s.sWorld.RigidBodies)
        {
            var go = (b.Tag as Component)?.gameObject;
            if (go is null) continue;
            foreach (var behaviour in go.GetComponentsInChildren<Behaviour>(true)) HandlesCollisions(behaviour.GetType());
        }
    }
}
