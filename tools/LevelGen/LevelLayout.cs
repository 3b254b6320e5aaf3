using System.Globalization;

namespace Slowfire.Tools.LevelGen;

/// <summary>An axis-aligned box on the floor: centre (x, z), full size (w, d) and height.</summary>
public sealed record Block(string Kind, float X, float Z, float W, float D, float H)
{
    public float MinX => X - W / 2;
    public float MaxX => X + W / 2;
    public float MinZ => Z - D / 2;
    public float MaxZ => Z + D / 2;

    /// <summary>Distance from a point on the floor to the box footprint (0 inside).</summary>
    public float DistanceTo(float x, float z)
    {
        var dx = MathF.Max(0, MathF.Max(MinX - x, x - MaxX));
        var dz = MathF.Max(0, MathF.Max(MinZ - z, z - MaxZ));
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

public sealed record EnemySpot(float X, float Z, float Yaw, int Gun);

/// <summary>
/// One hand-made level: a floor of <see cref="Width"/> × <see cref="Length"/> (x centred on 0, z from
/// <see cref="FloorStartZ"/>), walled round, with inner walls and crates, a player start, the enemies
/// and the exit marker. Floor top is y = 0; every position is a foot position on it.
/// </summary>
public sealed class LevelLayout
{
    public const float FloorStartZ = -4f;
    public const float WallThickness = 0.6f;
    public const float WallHeight = 2.2f;
    public const float CrateSize = 1.3f;
    public const float CrateHeight = 1.5f;

    public int Number { get; }
    public string Name => $"Level{Number:D2}";
    public float Width { get; }
    public float Length { get; }
    public float EndZ => FloorStartZ + Length;
    public (float X, float Z) Player { get; private set; }
    public (float X, float Z) Exit { get; private set; }
    public List<Block> Walls { get; } = new();
    public List<Block> Crates { get; } = new();
    public List<EnemySpot> Enemies { get; } = new();
    public string Note { get; }

    public LevelLayout(int number, float width, float length, string note)
    {
        Number = number;
        Width = width;
        Length = length;
        Note = note;
        Player = (0, 0);
        Exit = (0, EndZ - 2.5f);
    }

    public LevelLayout PlayerAt(float x, float z) { Player = (x, z); return this; }

    public LevelLayout ExitAt(float x, float z) { Exit = (x, z); return this; }

    /// <summary>A wall from (x1, z1) to (x2, z2) along one axis.</summary>
    public LevelLayout Wall(float x1, float z1, float x2, float z2)
    {
        if (x1 != x2 && z1 != z2) throw new ArgumentException($"{Name}: walls run along x or z");
        var w = MathF.Abs(x2 - x1) + WallThickness;
        var d = MathF.Abs(z2 - z1) + WallThickness;
        Walls.Add(new Block("Wall", (x1 + x2) / 2, (z1 + z2) / 2, w, d, WallHeight));
        return this;
    }

    public LevelLayout Crate(float x, float z, float size = CrateSize)
    {
        Crates.Add(new Block("Crate", x, z, size, size, CrateHeight * size / CrateSize));
        return this;
    }

    /// <summary>An enemy; without a yaw it faces the player start.</summary>
    public LevelLayout Enemy(float x, float z, int gun, float? yaw = null)
    {
        var facing = yaw ?? MathF.Round(MathF.Atan2(Player.X - x, Player.Z - z) * 180f / MathF.PI);
        Enemies.Add(new EnemySpot(x, z, facing, gun));
        return this;
    }

    /// <summary>The four walls round the floor.</summary>
    public IEnumerable<Block> BoundaryWalls()
    {
        float hw = Width / 2, t = WallThickness, midZ = FloorStartZ + Length / 2;
        yield return new Block("Wall", -hw - t / 2, midZ, t, Length + 2 * t, WallHeight);
        yield return new Block("Wall", hw + t / 2, midZ, t, Length + 2 * t, WallHeight);
        yield return new Block("Wall", 0, FloorStartZ - t / 2, Width, t, WallHeight);
        yield return new Block("Wall", 0, EndZ + t / 2, Width, t, WallHeight);
    }

    public IEnumerable<Block> Obstacles => Walls.Concat(Crates);

    static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>The level's row fields after the key, in column order.</summary>
    public string[] RowFields() =>
    [
        Name,
        $"{Num(Player.X)}_0_{Num(Player.Z)}",
        string.Join("_", Enemies.Select(e => e.Gun.ToString(CultureInfo.InvariantCulture))),
        string.Join("_", Enemies.Select(e => Num(e.X))),
        string.Join("_", Enemies.Select(_ => "0")),
        string.Join("_", Enemies.Select(e => Num(e.Z))),
        string.Join("_", Enemies.Select(e => Num(e.Yaw))),
    ];
}
