using System.Numerics;
using Slowfire.Desktop.Autoplay;
using Slowfire.Engine;
using Slowfire.Testing;

namespace Slowfire.Desktop.Tests;

/// <summary>The bot's ground plan of a level: which lines of fire its bullets clear.</summary>
public sealed class LevelMapTests : EngineTestBase
{
    /// <summary>A floor 12 × 46 with one crate of 1.3 × 1.5 × 1.3 at (3, 26), as the levels build them.</summary>
    private static LevelMap Map()
    {
        var level = new GameObject("Level");
        Block(level, "Floor", new Vector3(0, -0.25f, 19), new Vector3(12, 0.5f, 46));
        Block(level, "Crate", new Vector3(3, 0.75f, 26), new Vector3(1.3f, 1.5f, 1.3f));
        return new LevelMap(level);
    }

    private static void Block(GameObject level, string name, Vector3 at, Vector3 scale)
    {
        var go = new GameObject(name) { tag = "Block" };
        go.transform.SetParent(level.transform, false);
        go.transform.position = at;
        go.transform.localScale = scale;
        go.AddComponent<BoxCollider>();
    }

    // the player's bullets start 0.29 beside its middle and sweep a sphere of 0.32
    [Theory]
    // aimed past the crate's corner: the middle line is clear, the bullets starting on the crate's side are not
    [InlineData(2.79f, 23.47f, 0.68f, 29.97f, -0.29f, 0.32f, false)]
    // the same aim taken as a thin line from the middle: clear
    [InlineData(2.79f, 23.47f, 0.68f, 29.97f, 0f, 0f, true)]
    // the muzzle on the side away from the crate: the bullets pass
    [InlineData(2.79f, 23.47f, 0.68f, 29.97f, 0.29f, 0.32f, true)]
    // from beside the target, well clear of the crate
    [InlineData(5.2f, 31f, 0.68f, 29.97f, -0.29f, 0.32f, true)]
    // through the crate: not even the aim is clear
    [InlineData(3f, 23f, 3f, 29f, 0f, 0f, false)]
    public void CanShoot_KeepsTheBulletsPathOffTheCrates(float fx, float fz, float tx, float tz, float side, float sweep, bool clear)
    {
        Assert.Equal(clear, Map().CanShoot(new Vector2(fx, fz), new Vector2(tx, tz), side, sweep));
    }
}
