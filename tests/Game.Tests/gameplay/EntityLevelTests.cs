/*
 * Loads each of the 30 levels, places the player and the enemies from its table row, and lets one
 * second pass. Nobody may be pushed, shoot or die in that time, and the exit must lie on the
 * level's own floor.
 */
using System.Globalization;
using System.Numerics;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Gameplay;

namespace Slowfire.Game.Tests.gameplay;

/// <summary>The shipped levels with their characters placed as the game places them.</summary>
public sealed class EntityLevelTests : EntityTest
{
    public static TheoryData<int> Rows()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= 30; n++) data.Add(n);
        return data;
    }

    /// <summary>
    /// Splits a table cell such as "1.5_-2" into 1.5 and -2; an empty or malformed entry throws and
    /// fails the test.
    /// </summary>
    static float[] Numbers(string list) => list.Split('_').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();

    [Theory]
    [MemberData(nameof(Rows))]
    public void Level_CharactersStandFreeOnTheFloor_AndTheExitLiesOnIt(int n)
    {
        // The fixture's floor has its top at y = 0 and would carry the characters even where a
        // level has a hole. It must be gone at once, before anything is placed.
        EngineObject.DestroyImmediate(Floor);
        var row = LevelInfoTemplate.Tem(string.Format(CultureInfo.InvariantCulture, "Lv{0:D4}", n))!;
        var level = EngineObject.Instantiate(Resources.Load<GameObject>("Entities/Levels/" + row.LevelName)!, Level);
        var player = PlayerEntity.Create(level.transform, row)!;
        Assert.True(player.AddGunEntity(1));
        Gm.mPlayer = player;
        var (xs, ys, zs, yaws) = (Numbers(row.EnemyPosX), Numbers(row.EnemyPosY), Numbers(row.EnemyPosZ), Numbers(row.EnemyRotateY));
        var guns = row.EnemyTypes.Split('_');
        // The gun list sets the number of enemies, so a shorter position or yaw list in the row
        // ends in an index error.
        for (int i = 0; i < guns.Length; i++)
        {
            var e = EnemyEntity.Create(level.transform, new Vector3(xs[i], ys[i], zs[i]), yaws[i])!;
            Assert.True(e.AddGunEntity(int.Parse(guns[i], CultureInfo.InvariantCulture)));
            Gm.EnemyEntities.Add(e);
        }
        // The player comes first, so index 0 in a failure message is the player and enemy i of the
        // row has index i + 1.
        var characters = Gm.EnemyEntities.Select(e => e.transform).Prepend(player.transform).ToList();
        var start = characters.Select(t => t.position).ToList();

        Seconds(1f);
        Assert.False(Gm.IsDieState, $"{row.LevelName}: the player died in the first second");
        Assert.Empty(Bullets());
        for (int i = 0; i < characters.Count; i++)
        {
            var moved = characters[i].position - start[i];
            Assert.True(moved.Length() < 0.05f, $"{row.LevelName}: {characters[i].name} {i} was pushed {moved} from where it spawned");
        }

        var exit = level.transform.Find("TransferNode")!.position;
        // The ray starts 5 units above the exit and reaches 5 below it, so the first thing it
        // meets must be the floor and not something covering the exit.
        Assert.True(Physics.Raycast(exit + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Floor", hit.collider.name);
        Assert.Equal(0f, hit.point.Y, 3);
        Assert.Equal(0f, exit.Y, 3);
    }
}
