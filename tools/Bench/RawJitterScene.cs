/*
 * Rebuilds the bench scene on bare Jitter2, so that the bench can set a physics step beside one
 * without the engine around it. The constructor works in stages that lean on each other: bodies,
 * shapes, masses, joints, then the lists of driven bodies, which are looked up in mBodies. After
 * that, Drive only changes velocities, while Step flies the bullets, sets damping and advances the
 * world. The layers stored with the shapes serve both the broad-phase filter and the bullets'
 * sweeps.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Slowfire.Engine;
using JBody = Jitter2.Dynamics.RigidBody;
using ERigidbody = Slowfire.Engine.Rigidbody;

namespace Slowfire.Bench;

/// <summary>
/// The bench scene's bodies copied into a Jitter2 world of their own, built from the engine components' public
/// settings the way the engine builds them (shapes, masses, motion types, ragdoll joints, the layer filter, the
/// solver settings), and driven the same way: characters steered by velocity changes, ragdolls flung in turn,
/// bullets setting their velocity and sweeping a sphere ahead every step. What the engine adds beyond this is its
/// own cost: transform sync, contact callbacks, behaviours and casts through its API.
/// </summary>
internal sealed class RawJitterScene
{
    private readonly World mWorld;
    private readonly Dictionary<ERigidbody, JBody> mBodies = new();
    /// <summary>
    /// Keyed by the outermost shape, the wrapper when Shape makes one, since that is the object the
    /// body and the tree hold.
    /// </summary>
    private readonly Dictionary<RigidBodyShape, int> mShapeLayers = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Body pairs joined by a ragdoll joint that must not collide, stored in the order Key gives
    /// them.
    /// </summary>
    private readonly HashSet<(ulong, ulong)> mIgnored = new();
    private readonly List<(JBody body, float life)> mBullets = new();
    private readonly List<(JBody body, float drag, float angularDrag)> mDamped = new();
    private readonly List<JBody> mCharacters = new();
    private readonly List<JBody> mPelvises = new();
    private readonly DynamicTree.SweepCastFilterPre mPre;
    /// <summary>
    /// Lambda 0 means the sphere already overlaps the shape where the sweep starts, so only shapes
    /// met further along count.
    /// </summary>
    private readonly DynamicTree.SweepCastFilterPost mPost = r => r.Lambda > 0f;
    private readonly int mMask = Physics.settings.defaultRaycastMask;
    public int Hits;

    public RawJitterScene(BenchScene scene)
    {
        var settings = Physics.settings;
        mWorld = new World { SolveMode = SolveMode.Deterministic, Gravity = settings.gravity, BroadPhaseFilter = new LayerFilter(this) };
        mWorld.SolverIterations = (settings.solverIterations, settings.relaxIterations);
        // A shape with no recorded layer is never hit. Layer 3, for instance, needs bit 8 set in
        // the mask.
        mPre = p => p is RigidBodyShape s && mShapeLayers.TryGetValue(s, out int layer) && (mMask & (1 << layer)) != 0;

        foreach (var rb in EngineObject.FindObjectsOfType<ERigidbody>())
            if (rb.gameObject.activeInHierarchy) mBodies[rb] = Body(rb);
        foreach (var c in EngineObject.FindObjectsOfType<Collider>())
        {
            if (!c.enabled || !c.gameObject.activeInHierarchy) continue;
            // A collider joins the body found for it through its parents; without one it becomes
            // scenery with a static body of its own.
            var host = c.GetComponentInParent<ERigidbody>();
            if (host is not null && mBodies.TryGetValue(host, out var hb)) AddShape(hb, c, host.transform);
            else AddStatic(c);
        }
        // Masses wait until the shapes are attached, because the inertia depends on them and
        // AddShape was told to leave it alone.
        foreach (var (rb, b) in mBodies)
            if (b.MotionType == MotionType.Dynamic) b.SetMassInertia(rb.mass);
        foreach (var j in EngineObject.FindObjectsOfType<RagdollJoint>())
            if (j.gameObject.activeInHierarchy) Join(j);
        // These lookups throw if a listed body was inactive above, as it then has no entry in
        // mBodies.
        foreach (var rb in scene.Characters) mCharacters.Add(mBodies[rb]);
        foreach (var rb in scene.Pelvises) mPelvises.Add(mBodies[rb]);
        foreach (var rb in scene.BulletBodies)
        {
            var b = mBodies[rb];
            mBullets.Add((b, 0f));
            Respawn(b);
        }
    }

    /// <summary>
    /// Static bodies made for loose colliders are not counted.
    /// </summary>
    public int BodyCount => mBodies.Count;

    private JBody Body(ERigidbody rb)
    {
        var t = rb.transform;
        var b = mWorld.CreateRigidBody();
        b.Position = t.position;
        b.Orientation = Quaternion.Normalize(t.rotation);
        b.Friction = Physics.settings.defaultFriction;
        b.Restitution = Physics.settings.defaultRestitution;
        b.AffectedByGravity = rb.useGravity;
        b.AllowedMotion = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Kinematic bodies are listed too; Step passes over them.
        mDamped.Add((b, rb.drag, rb.angularDrag));
        return b;
    }

    private void AddShape(JBody body, Collider c, Engine.Transform host)
    {
        var shape = Shape(c, host.position, Quaternion.Normalize(host.rotation));
        // Stored before the shape is attached, because the filter lets through any shape whose
        // layer it cannot find.
        mShapeLayers[shape] = c.gameObject.layer;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
    }

    private void AddStatic(Collider c)
    {
        var t = c.transform;
        var b = mWorld.CreateRigidBody();
        b.Position = t.position;
        b.Orientation = Quaternion.Normalize(t.rotation);
        var shape = Shape(c, t.position, Quaternion.Normalize(t.rotation));
        mShapeLayers[shape] = c.gameObject.layer;
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        b.MotionType = MotionType.Static;
        b.Friction = Physics.settings.defaultFriction;
    }

    /// <summary>The collider's shape relative to its body, as the engine makes it.</summary>
    private static RigidBodyShape Shape(Collider c, Vector3 bodyPos, Quaternion bodyRot)
    {
        var t = c.transform;
        // Mirrored objects have negative scale, but a shape's size must be positive.
        var scale = Vector3.Abs(t.lossyScale);
        RigidBodyShape shape;
        Vector3 center;
        var shapeRot = Quaternion.Identity;
        switch (c)
        {
            case BoxCollider box:
                // The floor keeps a box that is flat along one axis from getting a zero extent.
                var s = Vector3.Max(Vector3.Abs(box.size * scale), new Vector3(1e-4f));
                shape = new BoxShape(s.X, s.Y, s.Z);
                center = box.center;
                break;
            case SphereCollider sphere:
                // A sphere cannot stretch, so the largest scale wins: radius 0.5 at scale (1, 2,
                // 3) becomes 1.5.
                shape = new SphereShape(MathF.Max(1e-4f, sphere.radius * Mathx.MaxAbsComponent(scale)));
                center = sphere.center;
                break;
            case CapsuleCollider cap:
                // Direction 0 is X, 2 is Z and anything else Y. Height follows the scale along
                // that axis, the radius the larger of the other two.
                float axis = cap.direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
                float radial = cap.direction switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
                // Jitter2's capsule stands along Y; these quarter turns lay it along X or Z.
                shapeRot = cap.direction switch
                {
                    0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
                    2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
                    _ => Quaternion.Identity,
                };
                float r = MathF.Max(1e-4f, cap.radius * radial);
                // Jitter2 wants the length of the straight part without the caps: height 2 with
                // radius 0.5 gives 1. A height below the diameter gives 0, which leaves a sphere.
                shape = new CapsuleShape(r, MathF.Max(0f, cap.height * axis - 2f * r));
                center = cap.center;
                break;
            default: throw new NotSupportedException(c.GetType().Name);
        }
        var inv = Quaternion.Inverse(bodyRot);
        // The centre goes to world space through the collider's own transform, scale included, and
        // then into the body's frame.
        var relPos = Vector3.Transform(t.TransformPoint(center) - bodyPos, inv);
        // The right-hand factor acts first: capsule turn, then collider rotation, then the step
        // into the body's frame.
        var relRot = Quaternion.Normalize(inv * t.rotation * shapeRot);
        // An offset within 0.00001 units and no real turn need no wrapper. W is compared by size
        // because a quaternion and its negative are the same rotation.
        if (relPos.LengthSquared() <= 1e-10f && MathF.Abs(MathF.Abs(relRot.W) - 1f) <= 1e-6f) return shape;
        return new TransformedShape(shape, relPos, JMatrix.CreateFromQuaternion(relRot));
    }

    /// <summary>The engine's joint recipe; the bench's ragdolls are built in their rest pose, so the current poses serve.</summary>
    private void Join(RagdollJoint j)
    {
        // A joint without a connected body or a body of its own is skipped.
        if (j.connectedBody is null || j.GetComponent<ERigidbody>() is not { } own) return;
        var b1 = mBodies[j.connectedBody];
        var b2 = mBodies[own];
        Quaternion rot = b2.Orientation;
        var anchor = (Vector3)b2.Position + Vector3.Transform(j.anchor * j.transform.lossyScale, rot);
        // A zero axis cannot be normalised, so it falls back to the body's up direction.
        var axis = Vector3.Normalize(Vector3.Transform(j.axis == Vector3.Zero ? Vector3.UnitY : j.axis, rot));
        if (j.type == RagdollJointType.Hinge)
            _ = new HingeJoint(mWorld, b1, b2, anchor, axis, AngularLimit.FromDegree(j.twistMin, j.twistMax), JointDrive.None);
        else
        {
            mWorld.CreateConstraint<BallSocket>(b1, b2).Initialize(anchor);
            // A swing limit of zero or less adds no cone, leaving the swing free.
            if (j.swingLimit > 0f) mWorld.CreateConstraint<ConeLimit>(b1, b2).Initialize(axis, AngularLimit.FromDegree(0f, j.swingLimit));
            var twist = mWorld.CreateConstraint<TwistAngle>(b1, b2);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(j.twistMin, j.twistMax));
            twist.Bias = 0.01f;
        }
        if (!j.enableCollision) mIgnored.Add(Key(b1, b2));
    }

    /// <summary>
    /// Puts the smaller id first, so bodies 7 and 3 give (3, 7) whichever way round the filter
    /// receives them.
    /// </summary>
    private static (ulong, ulong) Key(JBody a, JBody b) => a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    /// <summary>The same steering and flinging as <see cref="BenchScene.Drive"/>, straight on the bodies.</summary>
    public void Drive(int frame)
    {
        for (int i = 0; i < mCharacters.Count; i++)
        {
            var c = mCharacters[i];
            // The index shifts only the X part, which spreads the characters over seven different
            // paths.
            var dir = new Vector3(MathF.Sin(frame * 0.02f + i % 7), 0, MathF.Cos(frame * 0.02f));
            var dv = dir * 4f - (Vector3)c.Velocity;
            // Y is left alone so that falling goes on. At frame 0, character 0 moving at (1, -2,
            // 0) gets (-1, 0, 4) added and ends at (0, -2, 4).
            c.Velocity += new JVector(dv.X, 0, dv.Z);
        }
        // Pelvis 3 is flung at frames 3, 43, 83 and so on; frames whose number has no pelvis fling
        // nothing.
        int which = frame % 40;
        if (which < mPelvises.Count)
        {
            var pelvis = mPelvises[which];
            // Points towards the world's origin along the floor, which keeps the ragdolls from
            // drifting away.
            Vector3 back = -(Vector3)pelvis.Position;
            back.Y = 0;
            var push = Vector3.Normalize(back + new Vector3(Rng.value - 0.5f, 0, Rng.value - 0.5f)) * 12f;
            pelvis.Velocity += (JVector)(push + new Vector3(0, 3, 0));
        }
    }

    /// <summary>One fixed step: bullets fly and sweep, damping for this step length, then the world steps.</summary>
    public void Step(float dt)
    {
        for (int i = 0; i < mBullets.Count; i++)
        {
            var (b, life) = mBullets[i];
            life += dt;
            // A respawned bullet still flies and sweeps from its new pose in this same step.
            if (life > SweepingBullet.LifeTime) { Respawn(b); life = 0f; }
            mBullets[i] = (b, life);
            var v = Vector3.Transform(Vector3.UnitZ, (Quaternion)b.Orientation) * SweepingBullet.Speed;
            // Set afresh from the orientation each step, so gravity and collisions cannot build up
            // in a bullet's speed.
            b.Velocity = v;
            var dir = Vector3.Normalize(v);
            // Covers just the distance flown in this step: 0.2 units when dt is 0.02.
            if (mWorld.DynamicTree.SweepCastSphere(SweepingBullet.SweepRadius, b.Position, dir, SweepingBullet.Speed * dt, mPre, mPost, out _, out _, out _, out _, out _)) Hits++;
        }
        foreach (var (b, drag, angular) in mDamped)
            if (b.MotionType == MotionType.Dynamic) b.Damping = (Keep(drag, dt), Keep(angular, dt));
        // False keeps the step on the calling thread.
        mWorld.Step(dt, false);
    }

    /// <summary>
    /// Returns the share of velocity lost in one step, not the share kept: drag 5 at dt 0.02 gives
    /// 1 - 1/1.1, about 0.09. It depends on dt, so Step sets it anew each time.
    /// </summary>
    private static float Keep(float drag, float dt) => drag <= 0f ? 0f : Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);

    /// <summary>
    /// Sets the pose only; Step derives the velocity from it.
    /// </summary>
    private static void Respawn(JBody b)
    {
        var (position, rotation) = SweepingBullet.NextShot();
        b.Position = position;
        b.Orientation = rotation;
    }

    /// <summary>The layer matrix and the jointed pairs, as the engine's filter judges them.</summary>
    private sealed class LayerFilter(RawJitterScene scene) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            if (!scene.mShapeLayers.TryGetValue(sa, out int la) || !scene.mShapeLayers.TryGetValue(sb, out int lb)) return true;
            if (Physics.GetIgnoreLayerCollision(la, lb)) return false;
            // With no jointed pairs the count check saves building a key for every candidate pair.
            return scene.mIgnored.Count == 0 || !scene.mIgnored.Contains(Key(sa.RigidBody, sb.RigidBody));
        }
    }
}
