using System.Globalization;
using System.Numerics;
using Slowfire.App;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Gameplay;
using Slowfire.Util;

namespace Slowfire.Desktop.Showcase;

/// <summary>
/// Shows a level as the game builds it (the shipped level building: the level template of a level-table row, the
/// player at the row's start holding gun 1, the row's enemies at their places and yaws holding their guns), held
/// still, with the exit marker shown, under a camera that frames the whole floor ("LevelPreview01" …) or under the
/// game's follow view from the player's start ("LevelStart01" …). One scene of each kind per level row.
/// </summary>
public static class LevelPreview
{
    public const string Prefix = "LevelPreview";
    public const string StartPrefix = "LevelStart";
    const float FieldOfView = 40f, Pitch = 58f;

    /// <summary>
    /// Adds two scenes for each level row from 1 up to "MaxLevel" that the level table holds to
    /// <paramref name="table"/>: the rows bound the count, however large "MaxLevel" is.
    /// </summary>
    public static void Register(IDictionary<string, Action> table)
    {
        float maxLevel = GlobalTemplate.Tem("MaxLevel")?.value ?? 0f;
        for (int n = 1; n <= maxLevel && LevelInfoTemplate.Tem(RowKey(n)) != null; n++)
        {
            int level = n;
            table[string.Format(CultureInfo.InvariantCulture, "{0}{1:D2}", Prefix, n)] = () => Build(level, follow: false);
            table[string.Format(CultureInfo.InvariantCulture, "{0}{1:D2}", StartPrefix, n)] = () => Build(level, follow: true);
        }
    }

    static string RowKey(int level) => string.Format(CultureInfo.InvariantCulture, "Lv{0:D4}", level);

    public static void Build(int level, bool follow)
    {
        var layout = LevelLayout.Read(LevelInfoTemplate.Tem(RowKey(level)));
        var map = layout?.Instantiate(null);
        if (layout is null || map is null) return;
        KdUtils.FindGameObjectByName(map, GameScene.ExitMarkerName)?.SetActive(true);
        // the world holds still as it does while the player is down: nobody aims, walks or fires
        var gm = GameManager.getInstance();
        gm.IsDieState = true;
        var player = layout.PlacePlayer(map.transform);
        gm.mPlayer = player;
        foreach (var spot in layout.Enemies)
            if (LevelLayout.PlaceEnemy(map.transform, spot) is { } enemy) gm.EnemyEntities.Add(enemy);

        Light();
        if (follow && player is not null) FollowView(player.transform.position);
        else Frame(map.transform.Find("Floor")!);
    }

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

    /// <summary>A camera looking down the level from behind its start, far enough back to see the whole floor.</summary>
    static void Frame(Transform floor)
    {
        var size = floor.localScale;
        float halfView = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float distance = (size.Z * MathF.Sin(Pitch * MathF.PI / 180f) / 2f + 1.5f) / halfView;
        var direction = Vector3.Transform(Vector3.UnitZ, Quat.Euler(Pitch, 0, 0));
        MakeCamera(floor.position - direction * distance, Quat.Euler(Pitch, 0, 0), FieldOfView);
    }

    /// <summary>The game's view at the start of a run: the follow offset from the player, at the game's pitch and field of view.</summary>
    internal static void FollowView(Vector3 player) =>
        MakeCamera(player + FollowCamera.Offset, FollowCamera.ViewRotation, FollowCamera.ViewFieldOfView);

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
