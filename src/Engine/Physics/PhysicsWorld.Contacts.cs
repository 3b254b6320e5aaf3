using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slowfire.Engine;

// Contact starts and ends, gathered during the step and delivered after it on the main thread.
internal static partial class PhysicsWorld
{
    private readonly record struct ContactEvent(bool Begin, Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    private static void SubscribeContacts(JBody b)
    {
        // Jitter raises the event on both bodies; only Body1's raise is kept so each contact counts once.
        b.BeginCollide += a => { if (a.Body1 == b) Record(true, a); };
        b.EndCollide += a => { if (a.Body1 == b) Record(false, a); };
    }

    private static void Record(bool begin, Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        var (sa, sb) = ShapesOf(arbiter, b1, b2);
        var s = S;
        if (sa is null || sb is null || !s.sShapeOwners.TryGetValue(sa, out var ca) || !s.sShapeOwners.TryGetValue(sb, out var cb)) return;
        Vector3 point = b1.Position, normal = Vector3.UnitY;
        if (begin)
        {
            // The arbiter is recycled after the step: copy the first live contact now.
            if ((data.UsageMask & 1) != 0) { point = (Vector3)b1.Position + (Vector3)data.Contact0.RelativePosition1; normal = data.Contact0.Normal; }
            else if ((data.UsageMask & 2) != 0) { point = (Vector3)b1.Position + (Vector3)data.Contact1.RelativePosition1; normal = data.Contact1.Normal; }
            else if ((data.UsageMask & 4) != 0) { point = (Vector3)b1.Position + (Vector3)data.Contact2.RelativePosition1; normal = data.Contact2.Normal; }
            else if ((data.UsageMask & 8) != 0) { point = (Vector3)b1.Position + (Vector3)data.Contact3.RelativePosition1; normal = data.Contact3.Normal; }
        }
        s.sEvents.Add(new ContactEvent(begin, ca, cb, point, normal, (Vector3)b1.Velocity - (Vector3)b2.Velocity));
    }

    /// <summary>The two shapes an arbiter joins, from its key (the shapes' ids).</summary>
    private static (RigidBodyShape?, RigidBodyShape?) ShapesOf(Arbiter arbiter, JBody b1, JBody b2)
    {
        var key = arbiter.Handle.Data.Key;
        RigidBodyShape? Find(JBody body, ulong id1, ulong id2)
        {
            foreach (var s in body.Shapes)
                if (s.ShapeId == id1 || s.ShapeId == id2) return s;
            return null;
        }
        return (Find(b1, key.Key1, key.Key2), Find(b2, key.Key1, key.Key2));
    }

    private static void ForgetBody(JBody b)
    {
        // Removal raises no end event; drop what is queued for the body so nothing refers to it.
        var events = S.sEvents;
        for (int i = events.Count - 1; i >= 0; i--)
            if (events[i].A.mShape?.RigidBody == b || events[i].B.mShape?.RigidBody == b) events.RemoveAt(i);
    }

    private static void ForgetCollider(Collider c)
    {
        var events = S.sEvents;
        for (int i = events.Count - 1; i >= 0; i--)
            if (events[i].A == c || events[i].B == c) events.RemoveAt(i);
    }

    private static void DispatchContacts()
    {
        var s = S;
        if (s.sEvents.Count == 0) return;
        s.sDispatching.AddRange(s.sEvents);
        s.sEvents.Clear();
        foreach (var e in s.sDispatching)
        {
            // Normal from Body1 towards Body2: B is pushed along it, A against it.
            Deliver(e.Begin, e.A, e.B, e.Point, -e.Normal, e.RelativeVelocity);
            Deliver(e.Begin, e.B, e.A, e.Point, e.Normal, -e.RelativeVelocity);
        }
        s.sDispatching.Clear();
    }

    private static void Deliver(bool begin, Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relVel)
    {
        if (!EngineObject.IsAlive(self) || !EngineObject.IsAlive(other)) return;
        var rbObject = self.attachedRigidbody?.gameObject;
        if (rbObject == self.gameObject) rbObject = null;
        // Most contacts (limbs on the floor, crates) reach nobody: no event is made for them.
        if (!Hears(self.gameObject) && (rbObject is null || !Hears(rbObject))) return;
        var contact = new ContactPoint(point, normal, self, other);
        var collision = Settings.reuseCollisionCallbacks ? S.sCollision.Set(other, relVel, contact) : new Collision(other, relVel, contact);
        Send(self.gameObject, begin, collision);
        if (rbObject is not null) Send(rbObject, begin, collision);
    }

    /// <summary>Whether an active behaviour on the object handles collision starts or ends.</summary>
    private static bool Hears(GameObject go)
    {
        if (!EngineObject.IsAlive(go)) return false;
        var components = go.mComponents;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && b.isActiveAndEnabled && HandlesCollisions(b.GetType())) return true;
        return false;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Reflected.AppTypes)]
    private static bool HandlesCollisions(Type type)
    {
        var byType = S.sHandlesCollisions;
        if (byType.TryGetValue(type, out bool handles)) return handles;
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        handles = type.GetMethod(nameof(Behaviour.OnCollisionEnter), flags)?.DeclaringType != typeof(Behaviour)
            || type.GetMethod(nameof(Behaviour.OnCollisionExit), flags)?.DeclaringType != typeof(Behaviour);
        byType[type] = handles;
        return handles;
    }

    private static void Send(GameObject go, bool begin, Collision collision)
    {
        if (!EngineObject.IsAlive(go)) return;
        // the callbacks may add or remove components: walk a copy
        var hearers = S.sHearers.TryPop(out var list) ? list : new List<Behaviour>();
        foreach (var c in go.mComponents)
            if (c is Behaviour b) hearers.Add(b);
        foreach (var b in hearers)
        {
            if (!b.isActiveAndEnabled) continue;
            try
            {
                if (begin) b.OnCollisionEnter(collision);
                else b.OnCollisionExit(collision);
            }
            catch (Exception e) { World.Report(b, begin ? "OnCollisionEnter" : "OnCollisionExit", e); }
        }
        hearers.Clear();
        S.sHearers.Push(hearers);
    }
}
