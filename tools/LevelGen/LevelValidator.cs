namespace Slowfire.Tools.LevelGen;

/// <summary>
/// Checks a layout before it is written: every position on the floor and clear of walls and crates,
/// enemies apart from each other and out of sight range of the start, every enemy and the exit
/// reachable on foot from the start, every enemy able to see a place the player can walk to (an
/// enemy that can never see the player never comes out, and the level drags), and every gun known.
/// </summary>
public static class LevelValidator
{
    /// <summary>Clearance a character needs from walls and crates (its capsule radius plus a little).</summary>
    public const float Clearance = 0.6f;
    public const float MinEnemySpacing = 1.5f;
    /// <summary>Enemies see 10 units; nobody should be shot at on the first frame.</summary>
    public const float MinStartDistance = 10.5f;
    const float Cell = 0.2f;
    const float WalkRadius = 0.45f;
    /// <summary>Enemies see 10 units; a spot a little nearer must be in plain view.</summary>
    const float SightRange = 9.5f;
    /// <summary>The sight line is a thin ray; keep it this far off wall and crate edges.</summary>
    const float SightMargin = 0.1f;

    public static List<string> Check(LevelLayout level, ISet<int> knownGuns)
    {
        var errors = new List<string>();
        void Spot(string what, float x, float z, float clearance)
        {
            var hw = level.Width / 2 - clearance;
            if (x < -hw || x > hw || z < LevelLayout.FloorStartZ + clearance || z > level.EndZ - clearance)
                errors.Add($"{level.Name}: {what} at ({x}, {z}) is off the floor or against its edge");
            foreach (var b in level.Obstacles)
                if (b.DistanceTo(x, z) < clearance)
                    errors.Add($"{level.Name}: {what} at ({x}, {z}) is inside or against the {b.Kind.ToLowerInvariant()} at ({b.X}, {b.Z})");
        }

        Spot("the player start", level.Player.X, level.Player.Z, Clearance);
        Spot("the exit", level.Exit.X, level.Exit.Z, Clearance);
        if (level.Enemies.Count == 0) errors.Add($"{level.Name}: has no enemy, so it can never be won");
        for (int i = 0; i < level.Enemies.Count; i++)
        {
            var e = level.Enemies[i];
            Spot($"enemy {i + 1}", e.X, e.Z, Clearance);
            if (!knownGuns.Contains(e.Gun)) errors.Add($"{level.Name}: enemy {i + 1} holds gun {e.Gun}, which has no row");
            if (Distance(e.X, e.Z, level.Player.X, level.Player.Z) < MinStartDistance)
                errors.Add($"{level.Name}: enemy {i + 1} stands within {MinStartDistance} of the player start");
            for (int j = 0; j < i; j++)
                if (Distance(e.X, e.Z, level.Enemies[j].X, level.Enemies[j].Z) < MinEnemySpacing)
                    errors.Add($"{level.Name}: enemies {j + 1} and {i + 1} stand on top of each other");
        }
        if (errors.Count == 0) CheckReachable(level, errors);
        return errors;
    }

    static float Distance(float x1, float z1, float x2, float z2) => MathF.Sqrt((x1 - x2) * (x1 - x2) + (z1 - z2) * (z1 - z2));

    /// <summary>Flood fill over a fine grid of the cells a character of <see cref="WalkRadius"/> fits in.</summary>
    static void CheckReachable(LevelLayout level, List<string> errors)
    {
        int nx = (int)MathF.Ceiling(level.Width / Cell), nz = (int)MathF.Ceiling(level.Length / Cell);
        float X(int i) => -level.Width / 2 + (i + 0.5f) * Cell;
        float Z(int k) => LevelLayout.FloorStartZ + (k + 0.5f) * Cell;
        bool Free(int i, int k)
        {
            float x = X(i), z = Z(k), hw = level.Width / 2 - WalkRadius;
            if (x < -hw || x > hw || z < LevelLayout.FloorStartZ + WalkRadius || z > level.EndZ - WalkRadius) return false;
            return level.Obstacles.All(b => b.DistanceTo(x, z) >= WalkRadius);
        }
        (int, int) CellOf(float x, float z) =>
            (Math.Clamp((int)((x + level.Width / 2) / Cell), 0, nx - 1), Math.Clamp((int)((z - LevelLayout.FloorStartZ) / Cell), 0, nz - 1));

        var seen = new bool[nx, nz];
        var queue = new Queue<(int, int)>();
        var start = CellOf(level.Player.X, level.Player.Z);
        seen[start.Item1, start.Item2] = true;
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var (i, k) = queue.Dequeue();
            foreach (var (di, dk) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int a = i + di, c = k + dk;
                if (a < 0 || c < 0 || a >= nx || c >= nz || seen[a, c] || !Free(a, c)) continue;
                seen[a, c] = true;
                queue.Enqueue((a, c));
            }
        }
        void Reach(string what, float x, float z)
        {
            var (i, k) = CellOf(x, z);
            if (!seen[i, k]) errors.Add($"{level.Name}: {what} at ({x}, {z}) cannot be reached on foot from the start");
        }
        Reach("the exit", level.Exit.X, level.Exit.Z);
        for (int i = 0; i < level.Enemies.Count; i++) Reach($"enemy {i + 1}", level.Enemies[i].X, level.Enemies[i].Z);

        for (int n = 0; n < level.Enemies.Count; n++)
        {
            var e = level.Enemies[n];
            bool sees = false;
            for (int i = 0; i < nx && !sees; i++)
                for (int k = 0; k < nz && !sees; k++)
                    sees = seen[i, k] && Distance(e.X, e.Z, X(i), Z(k)) <= SightRange && Clear(level, e.X, e.Z, X(i), Z(k));
            if (!sees) errors.Add($"{level.Name}: enemy {n + 1} at ({e.X}, {e.Z}) can see no place the player can walk to");
        }
    }

    /// <summary>Whether the floor segment between two points passes every wall and crate by <see cref="SightMargin"/>.</summary>
    static bool Clear(LevelLayout level, float x1, float z1, float x2, float z2)
    {
        float length = Distance(x1, z1, x2, z2);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (Cell / 2)));
        for (int s = 0; s <= steps; s++)
        {
            float t = (float)s / steps, x = x1 + (x2 - x1) * t, z = z1 + (z2 - z1) * t;
            if (level.Obstacles.Any(b => b.DistanceTo(x, z) < SightMargin)) return false;
        }
        return true;
    }
}
