using System.Numerics;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Gameplay;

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
        StaticBatching.Combine(EngineObject.Instantiate(map));
        var start = new Vector3(0, 0, -2);
        Place("Entities/Player/player01", start, 0, 1);
        var muzzles = new Vector3[Enemies];
        for (int i = 0; i < Enemies; i++)
        {
            var at = new Vector3(-4.5f + i % 4 * 3f, 0, 2f + i / 4 * 4f);
            Place("Entities/Player/player02", at, 180f, 1 + i % 3);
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

    /// <summary>A character with its gun in the "Gun" mount, as the game arms it (unarmed when the template has no mount).</summary>
    private static void Place(string template, Vector3 position, float yaw, int gun)
    {
        var character = EngineObject.Instantiate(Resources.Load<GameObject>(template)!);
        character.transform.SetPositionAndRotation(position, Quat.Euler(0, yaw, 0));
        var mount = character.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.name == "Gun");
        if (mount != null && GunTemplate.Tem(LevelLayout.GunKey(gun)) is { } row)
        {
            // as the game holds it: a child of the character that keeps to the hand (the rig is inactive in life)
            var held = EngineObject.Instantiate(Resources.Load<GameObject>("Entities/weapon/" + row.src)!, mount);
            held.transform.SetParent(character.transform, true);
            held.AddComponent<KeepToHand>().Hand = mount;
        }
    }

    /// <summary>Holds a gun at the hand mount every frame, after the animator has posed the hand.</summary>
    private sealed class KeepToHand : Behaviour
    {
        public Transform? Hand;

        protected override void LateUpdate()
        {
            if (Hand != null) transform.SetPositionAndRotation(Hand.position, Hand.rotation);
        }
    }
}
