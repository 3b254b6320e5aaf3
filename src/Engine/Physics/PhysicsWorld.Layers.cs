using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slowfire.Engine;

// The layer filter: layer pairs that do not collide, and body pairs told to ignore each other.
internal static partial class PhysicsWorld
{
    public static void IgnorePair(JBody a, JBody b, bool ignore)
    {
        var key = Key(a, b);
        if (ignore) S.sIgnoredPairs.Add(key);
        else S.sIgnoredPairs.Remove(key);
    }

    private static (ulong, ulong) Key(JBody a, JBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private sealed class LayerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            if (!S.sShapeOwners.TryGetValue(sa, out var ca) || !S.sShapeOwners.TryGetValue(sb, out var cb)) return true;
            if (!Settings.GetCollides(ca.gameObject.layer, cb.gameObject.layer)) return false;
            return S.sIgnoredPairs.Count == 0 || !S.sIgnoredPairs.Contains(Key(sa.RigidBody, sb.RigidBody));
        }
    }
}
