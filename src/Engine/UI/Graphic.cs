using System.Numerics;

namespace Slowfire.Engine;

/// <summary>
/// Base of UI elements that draw (and can be hit by the pointer) inside a <see cref="Canvas"/>. Needs a
/// <see cref="RectTransform"/>; one is put in place when the graphic is added.
/// </summary>
public abstract class Graphic : Behaviour
{
    private readonly UIMesh mMesh = new();

    public Color color { get; set; } = Color.white;

    /// <summary>Whether the pointer can hit this element (and so reach the handlers on it and its parents).</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => transform as RectTransform ?? Transform.ReplaceWithRect(gameObject);

    /// <summary>The canvas this element draws in: the nearest one above it.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The texture the mesh samples; null draws plain colour.</summary>
    public virtual Texture? mainTexture => null;

    protected internal override void Awake()
    {
        if (transform is not RectTransform) Transform.ReplaceWithRect(gameObject);
    }

    /// <summary>The triangles to draw, in local units; rebuilt on each call.</summary>
    public UIMesh GetMesh()
    {
        mMesh.Clear();
        OnPopulateMesh(mMesh);
        return mMesh;
    }

    /// <summary>Fills the mesh (default: the rect in <see cref="color"/>).</summary>
    protected virtual void OnPopulateMesh(UIMesh mesh)
    {
        var r = rectTransform.rect;
        mesh.AddQuad(r.min, r.max, Vector2.Zero, Vector2.One, color);
    }

    /// <summary>Whether the local point (already inside the rect) counts as a hit.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;
}
