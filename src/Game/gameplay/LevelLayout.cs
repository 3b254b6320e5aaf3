using System.Globalization;
using System.Numerics;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.Gameplay;

/// <summary>
/// A level row read for building: the level template's path and, per enemy, its place, yaw and gun row. A row
/// whose lists disagree, hold something that is not a number or name a gun row the table lacks is refused with
/// one error line naming the row and the column, so a broken row never half-builds a level.
/// </summary>
public sealed class LevelLayout
{
    public const string LevelsPath = "Entities/Levels/";
    public const int PlayerGun = 1;

    public readonly record struct EnemySpot(Vector3 Position, float Yaw, int Gun);

    public LevelInfoTemplate Row { get; }
    public string LevelPath => LevelsPath + Row.LevelName;
    public IReadOnlyList<EnemySpot> Enemies { get; }

    private LevelLayout(LevelInfoTemplate row, IReadOnlyList<EnemySpot> enemies)
    {
        Row = row;
        Enemies = enemies;
    }

    /// <summary>The key a gun row is filed under ("Gun001" for 1).</summary>
    public static string GunKey(int gun) => string.Format(CultureInfo.InvariantCulture, "Gun{0:D3}", gun);

    /// <summary>The row's layout, or null after one error line saying what is wrong with it.</summary>
    public static LevelLayout? Read(LevelInfoTemplate? row)
    {
        if (row is null)
        {
            Log.Error("Level: the level table has no row for this level");
            return null;
        }
        if (string.IsNullOrWhiteSpace(row.LevelName)) return Refuse(row, "LevelName is empty");
        if (GunTemplate.Tem(GunKey(PlayerGun)) is null) return Refuse(row, $"the gun table has no row {GunKey(PlayerGun)} for the player");

        var types = row.EnemyTypes.Split('_');
        var columns = new (string Name, string Text)[]
        {
            (nameof(row.EnemyPosX), row.EnemyPosX), (nameof(row.EnemyPosY), row.EnemyPosY),
            (nameof(row.EnemyPosZ), row.EnemyPosZ), (nameof(row.EnemyRotateY), row.EnemyRotateY),
        };
        var numbers = new float[columns.Length][];
        for (int c = 0; c < columns.Length; c++)
        {
            var parts = columns[c].Text.Split('_');
            if (parts.Length < types.Length)
                return Refuse(row, $"{columns[c].Name} has {parts.Length} entries for {types.Length} enemies");
            numbers[c] = new float[types.Length];
            for (int i = 0; i < types.Length; i++)
            {
                if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                    return Refuse(row, $"{columns[c].Name} entry {i + 1} \"{parts[i]}\" is not a number");
                numbers[c][i] = v;
            }
        }

        var enemies = new EnemySpot[types.Length];
        for (int i = 0; i < types.Length; i++)
        {
            if (!int.TryParse(types[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var gun))
                return Refuse(row, $"EnemyTypes entry {i + 1} \"{types[i]}\" is not a gun number");
            if (GunTemplate.Tem(GunKey(gun)) is null)
                return Refuse(row, $"EnemyTypes entry {i + 1} names {GunKey(gun)}, which the gun table lacks");
            enemies[i] = new EnemySpot(new Vector3(numbers[0][i], numbers[1][i], numbers[2][i]), numbers[3][i], gun);
        }
        return new LevelLayout(row, enemies);
    }

    /// <summary>
    /// The level template under <paramref name="parent"/> with its exit marker hidden and its boxes merged into a
    /// few meshes (they never move; the hidden marker is left out); null when the template is missing (the loader
    /// names it).
    /// </summary>
    public GameObject? Instantiate(Transform? parent)
    {
        var template = Resources.Load<GameObject>(LevelPath);
        if (template is null) return null;
        var level = EngineObject.Instantiate(template, parent);
        KdUtils.FindGameObjectByName(level, GameScene.ExitMarkerName)?.SetActive(false);
        StaticBatching.Combine(level);
        return level;
    }

    /// <summary>The player at the row's start under <paramref name="level"/>, holding gun row 1; null when it cannot be made.</summary>
    public PlayerEntity? PlacePlayer(Transform level)
    {
        var player = PlayerEntity.Create(level, Row);
        if (player is null) return null;
        if (player.AddGunEntity(PlayerGun)) return player;
        EngineObject.Destroy(player.gameObject);
        return null;
    }

    /// <summary>
    /// One enemy of the row under <paramref name="level"/> at its place and yaw, holding its gun; null when its gun
    /// cannot be made. A template without a hand mount leaves the enemy unarmed.
    /// </summary>
    public static EnemyEntity? PlaceEnemy(Transform level, EnemySpot spot)
    {
        var enemy = EnemyEntity.Create(level, spot.Position, spot.Yaw);
        if (!EngineObject.IsAlive(enemy)) return null;
        if (enemy!.AddGunEntity(spot.Gun) || enemy.mGunNode is null) return enemy;
        EngineObject.Destroy(enemy.gameObject);
        return null;
    }

    private static LevelLayout? Refuse(LevelInfoTemplate row, string what)
    {
        Log.Error($"Level row {row.key}: {what}; the level does not start");
        return null;
    }
}
