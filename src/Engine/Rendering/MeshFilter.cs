namespace Slowfire.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    internal override bool AllowMultiple => false;

    public Mesh? sharedMesh { get; set; }

    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }

    /// <summary>Sets the mesh to a built-in shape (for templates: <c>"primitive": "Cube"</c>); null when the mesh is not one.</summary>
    public PrimitiveType? primitive
    {
        get => Enum.GetValues<PrimitiveType>().Cast<PrimitiveType?>().FirstOrDefault(t => ReferenceEquals(PrimitiveMeshes.Get(t!.Value), sharedMesh));
        set => sharedMesh = value is { } t ? PrimitiveMeshes.Get(t) : null;
    }
}
