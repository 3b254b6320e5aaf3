namespace Slowfire.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object (or its own <see cref="mesh"/>) with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    internal override bool AllowMultiple => false;

    /// <summary>A mesh set directly; when null the object's <see cref="MeshFilter"/> supplies it.</summary>
    public Mesh? mesh { get; set; }

    public Mesh? CurrentMesh => mesh ?? GetComponent<MeshFilter>()?.sharedMesh;

    /// <summary>For a renderer made by <see cref="StaticBatching"/>: the world bounds of the renderers it draws for.</summary>
    public IReadOnlyList<Bounds> staticBatchParts => mBatchParts;

    [NotCloned] private Bounds[] mBatchParts = Array.Empty<Bounds>();
    [NotCloned] private Mesh? mOwnedMesh;

    /// <summary>Makes this renderer draw <paramref name="merged"/>, which it owns and destroys with itself, for <paramref name="parts"/>.</summary>
    internal void DrawBatch(Mesh merged, Bounds[] parts)
    {
        mesh = mOwnedMesh = merged;
        mBatchParts = parts;
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        if (mOwnedMesh is not null) EngineObject.DestroyImmediate(mOwnedMesh);
        mOwnedMesh = null;
    }

    public override Bounds bounds
    {
        get
        {
            var m = CurrentMesh;
            return m is null ? new Bounds(transform.position, default) : m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }
}
