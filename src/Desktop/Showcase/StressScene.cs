using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Desktop.Showcase;

/// <summary>
/// The benchmark's stress scene ("Stress"): level 30's map under the follow camera, the player at its start, 40
/// armed enemies on a grid down the floor, and 300 bullets of the game's bullet template in flight from them,
/// each sweeping its path every physics step as the game's bullets do and fired again when it has flown 2 s.
/// </summary>
public static class StressScene
{
    public const string Name = "Stress";
    public const int Enemies = 40;
    public const int Bullets = 300;

    public static void Register(IDictionary<string, Action> table) => table[Name] = Build;

    public static void Build()
    {
        var map = Resources.Load<GameObject>("Entities/Levels/Level30");
        if (map is null)
        {
            Log.Error($"{Name}: level 30's map is missing");
            return;
        }
        EngineObject.Instantiate(map);
        var start = new Vector3(0, 0, -2);
        LevelPreview.Place("Entities/Player/player01", start, 0, 1);
        var muzzles = new Vector3[Enemies];
        for (int i = 0; i < Enemies; i++)
        {
            var at = new Vector3(-4.5f + i % 4 * 3f, 0, 2f + i / 4 * 4f);
            LevelPreview.Place("Entities/Player/player02", at, 180f, 1 + i % 3);
            muzzles[i] = at + new Vector3(0, 1.1f, -0.6f);
        }
        var bullet = Resources.Load<GameObject>("Entities/Bullet/Range");
        if (bullet is null)
        {
            Log.Error($"{Name}: the bullet template is missing");
            return;
        }
        var layer = new GameObject("BulletLayer");
        for (int i = 0; i < Bullets; i++)
        {
            var b = EngineObject.Instantiate(bullet, layer.transform);
            var flight = b.AddComponent<StressBullet>();
            flight.Muzzles = muzzles;
            // spread the first shots over the whole flight so the number in the air stays even
            flight.Age = i * StressBullet.LifeTime / Bullets;
        }
        LevelPreview.Light();
        LevelPreview.FollowView(start);
    }
}
