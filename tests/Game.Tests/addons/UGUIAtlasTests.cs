/*
 * Checks that UGUIAtlas loads one atlas per kind and answers repeated lookups from its cache, for
 * found and missing sprites alike. The constructor registers a loader that returns the same two
 * sprites for any path and records that path, so the length of mLoads is the number of real loads.
 */
using Slowfire.Addons;
using Slowfire.Engine;

namespace Slowfire.Game.Tests.addons;

public sealed class UGUIAtlasTests : GameTest
{
    private readonly List<string> mLoads = new();

    public UGUIAtlasTests()
    {
        Resources.RegisterLoader<SpriteAtlas>(full =>
        {
            // Separators are unified so that the path endings can be compared on any platform.
            mLoads.Add(full.Replace('\\', '/'));
            const string json = """{ "sprites": [ { "name": "coin", "x": 0, "y": 0, "w": 8, "h": 8 }, { "name": "star", "x": 8, "y": 0, "w": 8, "h": 8 } ] }""";
            return SpriteAtlas.Parse(json, new Texture2D(16, 8), "Game");
        });
    }

    [Fact]
    public void GetSprite_LoadsTheAtlasOfItsKindOnce_AndAnswersFromTheCache()
    {
        var coin = UGUIAtlas.GetSprite(UGUIAtlas.AtlasType.Game, "coin");
        Assert.NotNull(coin);
        Assert.Equal("coin", coin!.name);
        Assert.Same(coin, UGUIAtlas.GetSprite(UGUIAtlas.AtlasType.Game, "coin"));
        Assert.Equal("star", UGUIAtlas.GetSprite(UGUIAtlas.AtlasType.Game, "star")!.name);
        Assert.Single(mLoads);
        Assert.EndsWith("/UI/Game", mLoads[0]);

        // The cache is kept per kind: "coin" is already known under Game, yet this lookup causes a
        // second load.
        UGUIAtlas.GetSprite(UGUIAtlas.AtlasType.PhysicsObject, "coin");
        Assert.EndsWith("/UI/PhysicsObject", mLoads[1]);
    }

    [Fact]
    public void GetSprite_StoresAMissingSpriteAsAbsent()
    {
        Assert.Null(UGUIAtlas.GetSprite(UGUIAtlas.AtlasType.Background, "nope"));
        var info = UGUIAtlas.atlas[UGUIAtlas.AtlasType.Background];
        // A key stored with null means "looked up and missing", which differs from a key that is
        // not there yet.
        Assert.True(info.sprites.ContainsKey("nope"));
        Assert.Null(info.sprites["nope"]);
        Assert.Null(UGUIAtlas.GetSprite(UGUIAtlas.AtlasType.Background, "nope"));
        Assert.Single(mLoads);
    }
}
