/*
 * Stores each object's pose relative to its parent and works out world poses on demand. Setters
 * write a local value and call MarkDirty, which flags this transform and everything below it; the
 * next read of localToWorldMatrix rebuilds the cached matrix, asking the parent for its own first.
 * SetParent rewires the links and leaves scene roots, asset state, activation and physics to
 * World. A transform's mParent and that parent's mChildren must change together, since poses are
 * read upwards and changes are spread downwards.
 */
using System.Collections;
using System.Numerics;

namespace Slowfire.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale relative to the parent, and the ordered children.
/// Matrices use System.Numerics row vectors: world = local × parent (scale, then rotate, then translate).
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    private Vector3 mLocalPosition;
    private Quaternion mLocalRotation = Quaternion.Identity;
    private Vector3 mLocalScale = Vector3.One;
    internal Transform? mParent;
    internal readonly List<Transform> mChildren = new();
    private Matrix4x4 mWorld = Matrix4x4.Identity;
    private bool mWorldDirty = true;

    /// <summary>Bumped on every change to this transform or any ancestor; lets caches (physics, renderer) skip unchanged objects.</summary>
    public int version { get; private set; }

    internal override bool AllowMultiple => false;

    public Transform? parent
    {
        get => mParent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.mParent is not null) t = t.mParent;
            return t;
        }
    }

    public int childCount => mChildren.Count;

    /// <summary>Room for <paramref name="count"/> children, so parenting up to that many later allocates nothing.</summary>
    public void ReserveChildren(int count) => mChildren.EnsureCapacity(count);

    internal IReadOnlyList<Transform> Children => mChildren;

    public Transform GetChild(int index) => mChildren[index];

    /// <summary>
    /// Walks a copy, so a loop body may re-parent or destroy children without breaking the
    /// enumeration.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => mChildren.ToList().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // --- local pose ---

    public Vector3 localPosition
    {
        get => mLocalPosition;
        set { mLocalPosition = value; LocalPositionAssigned(); MarkDirty(); }
    }

    /// <summary>Sets the local position without notifying layout (used by layout itself).</summary>
    internal void SetLocalPositionRaw(Vector3 value)
    {
        mLocalPosition = value;
        MarkDirty();
    }

    internal virtual void LocalPositionAssigned() { }

    internal virtual void ParentChanged(bool worldPositionStays) { }

    public Quaternion localRotation
    {
        get => mLocalRotation;
        set { mLocalRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => mLocalScale;
        set { mLocalScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(mLocalRotation);
        set => localRotation = Quat.Euler(value);
    }

    // --- world pose ---

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (mWorldDirty)
            {
                // With row vectors the leftmost matrix acts first. Scale 2 and position (5,0,0)
                // take the point (1,0,0) to 2 and then 7 along x; translating first would give 12.
                var local = Matrix4x4.CreateScale(mLocalScale) * Matrix4x4.CreateFromQuaternion(mLocalRotation) * Matrix4x4.CreateTranslation(mLocalPosition);
                mWorld = mParent is null ? local : local * mParent.localToWorldMatrix;
                mWorldDirty = false;
            }
            return mWorld;
        }
    }

    /// <summary>
    /// A matrix with a zero scale on some axis has no inverse; identity is used then, and points
    /// come back unconverted.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => mParent is null ? mLocalPosition : Vector3.Transform(mLocalPosition, mParent.localToWorldMatrix);
        set => localPosition = mParent is null ? value : mParent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        // Quaternion products act right to left, the reverse of the matrices above: the local turn
        // comes first, then the parent's.
        get => mParent is null ? mLocalRotation : mParent.rotation * mLocalRotation;
        // Taking out the parent's turn leaves the local one: a parent at 30 degrees about y and a
        // wanted 90 give a local 60.
        set => localRotation = mParent is null ? value : Quaternion.Inverse(mParent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    /// <summary>World scale, ignoring the skew that rotated non-uniform parents would add.</summary>
    public Vector3 lossyScale => mParent is null ? mLocalScale : mParent.lossyScale * mLocalScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Both from the parent's pose as it is, with one change notice down the children instead of two.
        if (mParent is null) SetLocalPositionAndRotation(pos, rot);
        else SetLocalPositionAndRotation(mParent.InverseTransformPoint(pos), Quaternion.Inverse(mParent.rotation) * rot);
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Stored straight into the field because the localPosition setter below marks both changes
        // at once; it has to come before that call.
        mLocalRotation = Quaternion.Normalize(rot);
        localPosition = pos;
    }

    // --- conversions ---

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    /// <summary>Rotates a direction into world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>Rotates and scales a vector into world space (no translation).</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    // --- motion helpers ---

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulers);
        // On the right, q turns about the object's own axes; on the left, as in the world case, it
        // turns about the world's.
        if (relativeTo == Space.Self) localRotation = mLocalRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = Quat.AngleAxis(angle, axis);
        if (relativeTo == Space.Self) localRotation = mLocalRotation * q;
        else rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - position;
        if (d.LengthSquared() > 1e-12f) rotation = Quat.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    // --- hierarchy ---

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == mParent) return;
        // IsChildOf counts the transform itself, so self-parenting is refused too. A loop in the
        // links would keep root and MarkDirty from ever finishing.
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Log.Error($"Cannot make '{name}' a child of its own descendant '{newParent.name}'.");
            return;
        }
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // Read before the links change, because these getters go through the old parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        bool wasActive = gameObject.activeInHierarchy;
        var oldParent = mParent;
        if (oldParent is not null) oldParent.mChildren.Remove(this);
        else World.RemoveRoot(gameObject);
        mParent = newParent;
        // A detached child joins the scene of its old parent, or the active scene failing that; an
        // asset left without a parent goes into no scene's roots.
        if (newParent is not null)
        {
            newParent.mChildren.Add(this);
            if (gameObject.IsAsset != newParent.gameObject.IsAsset) World.SetAssetState(gameObject, newParent.gameObject.IsAsset);
        }
        else if (!gameObject.IsAsset) World.AddRoot(gameObject, oldParent?.gameObject.scene ?? World.ActiveScene);

        if (worldPositionStays)
        {
            // These setters convert through mParent, which is already the new parent, so the links
            // must be switched first.
            position = wp;
            rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // World scale over the new parent's: 6 under a parent of 2 becomes 3. Written to the
            // field, as MarkDirty follows.
            mLocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Needed even when the local pose is kept, since the same local values now mean a
        // different world pose.
        MarkDirty();
        ParentChanged(worldPositionStays);
        bool nowActive = gameObject.activeInHierarchy;
        // Comes after the pose is settled, so Awake and OnEnable see the final position. An object
        // moved from an inactive parent to an active one can wake here.
        if (wasActive != nowActive) World.PropagateActivation(gameObject, nowActive);
        World.OnParentChanged(this);
    }

    /// <summary>
    /// A parent scale near zero can't be divided out, so the value passes through: Div(6, 2) is 3,
    /// Div(6, 0) is 6.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.mParent)
            if (t == other) return true;
        return false;
    }

    /// <summary>The direct child with this name, or a "a/b/c" path below this transform.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Skipping empty parts makes /a//b walk the same way as a/b.
            if (part.Length == 0) continue;
            Transform? next = null;
            // The first match in sibling order is taken and not backed out of: if two children are
            // called a and only the second holds b, a/b finds nothing.
            foreach (var c in t.mChildren)
                if (c.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public int GetSiblingIndex() => mParent is null ? World.RootIndex(gameObject) : mParent.mChildren.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (mParent is null) { World.SetRootIndex(gameObject, index); return; }
        var list = mParent.mChildren;
        // Removed first, so the index counts places in the list without this child: moving A in
        // [A, B, C] to 2 gives [B, C, A]. Clamping lets int.MaxValue mean last.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        // Order has no bearing on matrices, so this transform's version moves but nothing is
        // marked dirty and Changes stays as it is.
        version++;
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        // SetParent takes each child out of mChildren, so the loop needs a copy.
        foreach (var c in mChildren.ToArray()) c.SetParent(null, true);
    }

    private sealed class State
    {
        /// <summary>
        /// Grows by one for each transform a change reaches, so moving a parent with three
        /// childless children adds 4.
        /// </summary>
        public long sChanges;
    }

    private static State S => EngineRuntime.Slot<State>();

    /// <summary>Counts every change to any transform, so a cache can tell in one compare that nothing moved.</summary>
    internal static long Changes => S.sChanges;

    internal void MarkDirty() => MarkDirty(S);

    // The holder is read once for a whole subtree.
    private void MarkDirty(State s)
    {
        // There is no early exit for a transform already dirty: version and the counter must rise
        // on each change, or a cache that compares them would miss the second of two moves.
        mWorldDirty = true;
        version++;
        s.sChanges++;
        foreach (var c in mChildren) c.MarkDirty(s);
        OnTransformChanged();
    }

    /// <summary>Hook for subclasses whose layout depends on the pose.</summary>
    internal virtual void OnTransformChanged() { }

    internal void CopyPoseFrom(Transform other)
    {
        mLocalPosition = other.mLocalPosition;
        mLocalRotation = other.mLocalRotation;
        mLocalScale = other.mLocalScale;
        MarkDirty();
    }

    /// <summary>Swaps an object's plain transform for a <see cref="RectTransform"/> in place, keeping hierarchy and pose.</summary>
    internal static RectTransform ReplaceWithRect(GameObject go)
    {
        var old = go.transform;
        var rt = new RectTransform();
        rt.Attach(go);
        rt.CopyPoseFrom(old);
        rt.mParent = old.mParent;
        if (old.mParent is not null)
        {
            int i = old.mParent.mChildren.IndexOf(old);
            old.mParent.mChildren[i] = rt;
        }
        foreach (var c in old.mChildren)
        {
            c.mParent = rt;
            rt.mChildren.Add(c);
        }
        old.mChildren.Clear();
        go.mComponents[go.mComponents.IndexOf(old)] = rt;
        go.transform = rt;
        old.IsDestroyed = true;
        // The mark made by CopyPoseFrom came before rt had a parent or children; this one covers
        // the inherited pose and the children.
        rt.MarkDirty();
        return rt;
    }
}
