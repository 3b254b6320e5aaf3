namespace Slowfire.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object (or its own <see cref="mesh"/>) with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    internal override bool AllowMultiple => false;

    /// <summary>A mesh set directly; when null the object's <see cref="MeshFilter"/> supplies it.</summary>
    public Mesh? mesh { get; set; }

    public Mesh? CurrentMesh => mesh ?? GetComponent<MeshFilter>()?.sharedMesh;

    public override Bounds bounds
    {
        get
        {
            var m = CurrentMesh;
            return m is null ? new Bounds(transform.position, default) : m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }
}
