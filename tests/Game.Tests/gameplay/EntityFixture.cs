using System.Numerics;
using Slowfire.App;
using Slowfire.Audio;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Gameplay;
using Slowfire.Tests.Config;

namespace Slowfire.Game.Tests.gameplay;

/// <summary>
/// Entities on a bare floor with the shipped templates, tables and physics layers: no game scene, so the
/// camera yaw is 0 and the run flow's screens stay out of it. Sound keys played are recorded.
/// </summary>
public abstract class EntityTest : GameTest
{
    protected readonly Transform Level;
    protected readonly GameObject Floor;
    protected readonly GameManager Gm;
    protected readonly List<string> Sounds = new();

    protected EntityTest()
    {
        Application.SetDataPath(Path.Combine(ContentCheckTests.RepoRoot, "assets"));
        Physics.ApplySettings(PhysicsSettings.FromJson(Resources.Load<TextAsset>(Physics.SettingsPath)!.text));
        Level = new GameObject("Level").transform;
        Floor = Block(new Vector3(0, -0.5f, 10), new Vector3(40, 1, 60));
        Gm = GameManager.getInstance();
        Gm.mBulletLayer = new GameObject("BulletLayer");
        SampleSound2D.OnKey2Audio = (string key, out string clip, out bool loop, out float delay, out float volume) =>
        {
            Sounds.Add(key);
            (clip, loop, delay, volume) = ("", false, 0f, 0f);
        };
    }

    public override void Dispose()
    {
        SampleSound2D.OnKey2Audio = null;
        Application.SetDataPath(null);
        base.Dispose();
    }

    /// <summary>A static box tagged "Block", as walls, crates and the floor are.</summary>
    protected GameObject Block(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Block") { tag = "Block", layer = LayerMask.NameToLayer("Block") };
        go.AddComponent<BoxCollider>().size = size;
        go.transform.SetParent(Level, false);
        go.transform.position = centre;
        return go;
    }

    protected PlayerEntity Player(Vector3 at, bool armed = true)
    {
        var row = LevelInfoTemplate.Tem("Lv0001")!;
        var player = PlayerEntity.Create(Level, row)!;
        player.transform.position = at;
        if (armed) Assert.True(player.AddGunEntity(1));
        Gm.mPlayer = player;
        return player;
    }

    protected EnemyEntity Enemy(Vector3 at, float yaw = 180f, int gun = 0)
    {
        var enemy = EnemyEntity.Create(Level, at, yaw)!;
        if (gun > 0) Assert.True(enemy.AddGunEntity(gun));
        Gm.EnemyEntities.Add(enemy);
        return enemy;
    }

    protected List<BulletEntiy> Bullets() => Gm.mBulletLayer!.GetComponentsInChildren<BulletEntiy>(true).ToList();

    /// <summary>The yaw in degrees in (−180, 180].</summary>
    protected static float Yaw(Quaternion q)
    {
        var f = Quat.Forward(q);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
