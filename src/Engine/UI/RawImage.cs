namespace Slowfire.Engine;

/// <summary>A texture (or render texture) shown in a rect, through <see cref="uvRect"/>.</summary>
public class RawImage : Graphic
{
    public Texture? texture { get; set; }
    /// <summary>The part of the texture shown, 0..1, v up.</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    public override Texture? mainTexture => texture;

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var r = rectTransform.rect;
        mesh.AddQuad(r.min, r.max, uvRect.min, uvRect.max, color);
    }

    public void SetNativeSize()
    {
        if (texture is null) return;
        rectTransform.sizeDelta = new System.Numerics.Vector2(texture.width * uvRect.width, texture.height * uvRect.height);
    }
}
