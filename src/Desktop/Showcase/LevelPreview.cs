using System.Globalization;
using System.Numerics;
using Slowfire.Config;
using Slowfire.Engine;

namespace Slowfire.Desktop.Showcase;

/// <summary>
/// Shows a level as the game lays it out: the level template of a level-table row, the player at the row's
/// start holding gun 1, and the row's enemies at their places and yaws holding their guns, under a camera
/// that frames the whole floor ("LevelPreview01" …), or under the game's follow camera, 12 up and 3 back
/// from the player ("LevelStart01" …). One scene of each kind per level row.
/// </summary>
public static class LevelPreview
{
    public const string Prefix = "LevelPreview";
    public const string StartPrefix = "LevelStart";
    const float FieldOfView = 40f, Pitch = 58f;
    internal static readonly Vector3 FollowOffset = new(0, 12, -3);

    /// <summary>Adds the scenes of every level row to <paramref name="table"/>.</summary>
    public static void Register(IDictionary<string, Action> table, int rows)
    {
        for (int n = 1; n <= rows; n++)
        {
            int level = n;
            table[string.Format(CultureInfo.InvariantCulture, "{0}{1:D2}", Prefix, n)] = () => Build(level, follow: false);
            table[string.Format(CultureInfo.InvariantCulture, "{0}{1:D2}", StartPrefix, n)] = () => Build(level, follow: true);
        }
    }

    public static void Build(int level, bool follow)
    {
        var row = LevelInfoTemplate.Tem(string.Format(CultureInfo.InvariantCulture, "Lv{0:D4}", level));
        if (row == null)
        {
            Log.Error($"{Prefix}: the level table has no row {level}");
            return;
        }
        var map = EngineObject.Instantiate(Resources.Load<GameObject>("Entities/Levels/" + row.LevelName)!);
        var p = Numbers(row.PlayerPos);
        var start = new Vector3(p[0], p[1], p[2]);
        Place("Entities/Player/player01", start, 0, 1);
        var guns = row.EnemyTypes.Split('_');
        var (xs, ys, zs, yaws) = (Numbers(row.EnemyPosX), Numbers(row.EnemyPosY), Numbers(row.EnemyPosZ), Numbers(row.EnemyRotateY));
        for (int i = 0; i < guns.Length; i++)
            Place("Entities/Player/player02", new Vector3(xs[i], ys[i], zs[i]), yaws[i], int.Parse(guns[i], CultureInfo.InvariantCulture));

        Light();
        if (follow) FollowView(start);
        else Frame(map.transform.Find("Floor")!);
    }

    static float[] Numbers(string list) =>
        list.Split('_').Select(s => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The levels' warm ambient light and low evening sun.</summary>
    internal static void Light()
    {
        RenderSettings.ambientLight = new Engine.Color(0.5f, 0.46f, 0.44f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.color = new Engine.Color(1f, 0.93f, 0.82f);
        sun.intensity = 1f;
        sun.shadows = LightShadows.Soft;
        sun.transform.rotation = Quat.Euler(55f, -30f, 0f);
    }

    /// <summary>A character with its gun in the "Gun" mount, as the game arms it; the gun is null when the template has no mount.</summary>
    internal static (GameObject Character, GameObject? Gun) Place(string template, Vector3 position, float yaw, int gun)
    {
        var character = EngineObject.Instantiate(Resources.Load<GameObject>(template)!);
        character.transform.SetPositionAndRotation(position, Quat.Euler(0, yaw, 0));
        var mount = character.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.name == "Gun");
        if (mount != null && GunTemplate.Tem(string.Format(CultureInfo.InvariantCulture, "Gun{0:D3}", gun)) is { } row)
        {
            // as the game holds it: a child of the character that keeps to the hand (the rig is inactive in life)
            var held = EngineObject.Instantiate(Resources.Load<GameObject>("Entities/weapon/" + row.src)!, mount);
            held.transform.SetParent(character.transform, true);
            held.AddComponent<KeepToHand>().Hand = mount;
            return (character, held);
        }
        return (character, null);
    }

    /// <summary>Holds a gun at the hand mount every frame, after the animator has posed the hand.</summary>
    internal sealed class KeepToHand : Behaviour
    {
        public Transform? Hand;

        protected override void LateUpdate()
        {
            if (Hand != null) transform.SetPositionAndRotation(Hand.position, Hand.rotation);
        }
    }

    /// <summary>A camera looking down the level from behind its start, far enough back to see the whole floor.</summary>
    static void Frame(Transform floor)
    {
        var size = floor.localScale;
        float halfView = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float distance = (size.Z * MathF.Sin(Pitch * MathF.PI / 180f) / 2f + 1.5f) / halfView;
        var direction = Vector3.Transform(Vector3.UnitZ, Quat.Euler(Pitch, 0, 0));
        MakeCamera(floor.position - direction * distance, Quat.Euler(Pitch, 0, 0), FieldOfView);
    }

    /// <summary>The game's view at the start of a run: the follow offset from the player, looking at it.</summary>
    internal static void FollowView(Vector3 player)
    {
        var eye = player + FollowOffset;
        MakeCamera(eye, Quat.LookRotation(player + new Vector3(0, 1, 0) - eye), 50f);
    }

    internal static void MakeCamera(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        var go = new GameObject("MainCamera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.farClipPlane = 200f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Engine.Color(0.17f, 0.13f, 0.16f, 1f);
        cam.cullingMask = ~(1 << LayerMask.NameToLayer("UI"));
        go.transform.SetPositionAndRotation(position, rotation);
    }
}
