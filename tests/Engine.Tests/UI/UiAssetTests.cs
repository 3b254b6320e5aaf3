/*
 * Checks how sprites come out of an atlas description and out of the resource folders. The first
 * test parses JSON written in place against a blank 256×128 texture, so its numbers can be traced
 * by hand. The second loads real assets by path, so its sizes and borders must be changed along
 * with those pictures.
 */
using System.Numerics;

namespace Slowfire.Engine.Tests.UI;

public sealed class UiAssetTests : EngineTest
{
    [Fact]
    public void AtlasJson_TopLeftRects_BecomeBottomLeftSprites_WithBordersLeftBottomRightTop()
    {
        var tex = new Texture2D(256, 128);
        var atlas = SpriteAtlas.Parse("""
            { "origin": "top-left", "sprites": [
              { "name": "bar", "x": 10, "y": 20, "w": 64, "h": 32, "border": { "left": 1, "top": 2, "right": 3, "bottom": 4 } },
              { "name": "dot", "x": 0, "y": 0, "w": 8, "h": 8 } ] }
            """, tex);
        var bar = atlas.GetSprite("bar")!;
        // The JSON measures y down from the top and the sprite measures it up from the bottom: 128
        // - 20 - 32 = 76.
        Assert.Equal(new Rect(10, 128 - 20 - 32, 64, 32), bar.rect);
        Assert.Equal(new Vector4(1, 4, 3, 2), bar.border);
        Assert.Equal(new Rect(10f / 256, 76f / 128, 64f / 256, 32f / 128), bar.uvRect);
        Assert.Equal(Vector4.Zero, atlas.GetSprite("dot")!.border);
        Assert.Null(atlas.GetSprite("missing"));
        Assert.Equal(2, atlas.spriteCount);
        // A width of 300 runs past the 256 texture, and parsing throws rather than cutting the
        // sprite down.
        Assert.Throws<ArgumentOutOfRangeException>(() => SpriteAtlas.Parse("""{ "sprites": [ { "name": "big", "x": 0, "y": 0, "w": 300, "h": 8 } ] }""", tex));
    }

    [Fact]
    public void Resources_LoadSprites_FromAtlasByName_AndFromWholePictures()
    {
        var panel = Resources.Load<Sprite>("Sprites/UI/atlas/panel");
        Assert.NotNull(panel);
        Assert.Equal((96f, 96f), (panel!.rect.width, panel.rect.height));
        Assert.Equal(new Vector4(36, 36, 36, 36), panel.border);
        // The last part of the path names a sprite inside the atlas, and sprites of one atlas
        // share a single texture object.
        Assert.Same(panel.texture, Resources.Load<Sprite>("Sprites/UI/atlas/button")!.texture);
        var coin = Resources.Load<Sprite>("Sprites/UI/coin");
        Assert.NotNull(coin);
        Assert.Equal((96, 96), (coin!.texture.width, coin.texture.height));
        Assert.Equal(new Rect(0, 0, 96, 96), coin.rect);
        using var log = Log.BeginCapture();
        Assert.Null(Resources.Load<Sprite>("Sprites/UI/atlas/nothing-called-this"));
        Assert.NotNull(Resources.Load<Font>("Fonts/NotoSansSC-Bold-Subset"));
    }
}
