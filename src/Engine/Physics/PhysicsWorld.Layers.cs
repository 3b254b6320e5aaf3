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

    /// <summary>Made with the holder of its world, so it lives and is forgotten with it.</summary>
    private sealed class LayerFilter(State state) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            var owners = state.sShapeOwners;
            if (!owners.TryGetValue(sa, out var ca) || !owners.TryGetValue(sb, out var cb)) return true;
            if (!state.Settings.GetCollides(ca.gameObject.layer, cb.gameObject.layer)) return false;
            var ignored = state.sIgnoredPairs;
            return ignored.Count == 0 || !ignored.Contains(Key(sa.RigidBody, sb.RigidBody));
        }
    }
}
