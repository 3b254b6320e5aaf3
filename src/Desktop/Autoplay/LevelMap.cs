using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Desktop.Autoplay;

/// <summary>
/// What the bot knows of a level's ground plan, read from its colliders: the floor and the boxes standing on it
/// (walls and crates, all taller than the line of sight at 1 unit), and a walking grid over the floor with the
/// boxes grown by the player's clearance. Points are (x, z) on the floor.
/// </summary>
internal sealed class LevelMap
{
    public const float Cell = 0.5f;
    /// <summary>How far the player's middle keeps from a box: its radius and a margin for sliding.</summary>
    public const float Clearance = 0.6f;

    private readonly List<(Vector2 Min, Vector2 Max)> mBoxes = new();
    private readonly Vector2 mFloorMin, mFloorMax;
    private readonly int mCols, mRows;
    private readonly bool[] mFree;
    private readonly int[] mCameFrom;
    private readonly Queue<int> mQueue = new();

    public GameObject Level { get; }

    public LevelMap(GameObject level)
    {
        Level = level;
        mFloorMin = new Vector2(float.MaxValue);
        mFloorMax = new Vector2(float.MinValue);
        foreach (var box in level.GetComponentsInChildren<BoxCollider>(false))
        {
            // floor, walls and crates; characters and guns are children of the level too
            if (!box.CompareTag("Block")) continue;
            var (min, max, top) = Footprint(box);
            if (top < 0.5f)
            {
                // the floor slab: its top is the ground
                mFloorMin = Vector2.Min(mFloorMin, min);
                mFloorMax = Vector2.Max(mFloorMax, max);
            }
            else mBoxes.Add((min, max));
        }
        if (mFloorMin.X > mFloorMax.X)
        {
            mFloorMin = new Vector2(-10, -10);
            mFloorMax = new Vector2(10, 40);
        }
        mCols = Math.Max(1, (int)MathF.Ceiling((mFloorMax.X - mFloorMin.X) / Cell));
        mRows = Math.Max(1, (int)MathF.Ceiling((mFloorMax.Y - mFloorMin.Y) / Cell));
        mFree = new bool[mCols * mRows];
        mCameFrom = new int[mFree.Length];
        // a search visits each cell at most once: its queue never grows in play
        mQueue.EnsureCapacity(mFree.Length);
        for (int r = 0; r < mRows; r++)
            for (int c = 0; c < mCols; c++)
                mFree[r * mCols + c] = IsOpen(CellCentre(r * mCols + c), Clearance);
    }

    public Vector2 CellCentre(int cell) => mFloorMin + new Vector2((cell % mCols + 0.5f) * Cell, (cell / mCols + 0.5f) * Cell);

    /// <summary>The free cell nearest to <paramref name="p"/>, or -1 when the floor has none.</summary>
    public int CellOf(Vector2 p)
    {
        int c = Math.Clamp((int)((p.X - mFloorMin.X) / Cell), 0, mCols - 1), r = Math.Clamp((int)((p.Y - mFloorMin.Y) / Cell), 0, mRows - 1);
        int here = r * mCols + c;
        if (mFree[here]) return here;
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < mFree.Length; i++)
        {
            if (!mFree[i]) continue;
            float d = Vector2.DistanceSquared(CellCentre(i), p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>Whether a body of radius <paramref name="radius"/> fits at <paramref name="p"/>: on the floor and off every box.</summary>
    public bool IsOpen(Vector2 p, float radius)
    {
        if (p.X < mFloorMin.X + radius || p.X > mFloorMax.X - radius || p.Y < mFloorMin.Y + radius || p.Y > mFloorMax.Y - radius) return false;
        foreach (var (min, max) in mBoxes)
        {
            var q = Vector2.Clamp(p, min, max);
            if (Vector2.DistanceSquared(q, p) < radius * radius) return false;
        }
        return true;
    }

    /// <summary>Whether the straight line from <paramref name="a"/> to <paramref name="b"/> passes no box grown by <paramref name="grow"/>.</summary>
    public bool IsClear(Vector2 a, Vector2 b, float grow = 0f)
    {
        foreach (var (min, max) in mBoxes)
            if (SegmentHitsBox(a, b, min - new Vector2(grow), max + new Vector2(grow))) return false;
        return true;
    }

    /// <summary>
    /// Whether the player's shots from <paramref name="from"/> reach <paramref name="to"/>. The game fires when the
    /// line from the player's middle is clear, but the bullets leave the muzzle <paramref name="muzzleSide"/> beside
    /// that line (positive towards (-z, x) of the line's direction) and sweep a sphere of radius
    /// <paramref name="sweep"/>: a box the middle line only just passes takes every bullet.
    /// </summary>
    public bool CanShoot(Vector2 from, Vector2 to, float muzzleSide, float sweep)
    {
        if (!IsClear(from, to, 0.1f)) return false;
        var d = to - from;
        if (d.LengthSquared() < 1e-8f) return true;
        d = Vector2.Normalize(d);
        var shift = new Vector2(-d.Y, d.X) * muzzleSide;
        return IsClear(from + shift, to + shift, sweep);
    }

    /// <summary>Whether a body of the player's size can walk straight from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public bool IsWalkable(Vector2 a, Vector2 b) => IsClear(a, b, Clearance - 0.05f) && IsOpen(b, Clearance - 0.05f);

    /// <summary>
    /// Breadth-first search over the walking grid from <paramref name="from"/> for the first cell that
    /// <paramref name="isGoal"/> accepts; on success <paramref name="path"/> holds the cell centres there, nearest
    /// first. False (and an empty path) when no reachable cell is a goal.
    /// </summary>
    public bool FindPath(Vector2 from, Func<Vector2, bool> isGoal, List<Vector2> path)
    {
        path.Clear();
        int start = CellOf(from);
        if (start < 0) return false;
        Array.Fill(mCameFrom, -2);
        mQueue.Clear();
        mQueue.Enqueue(start);
        mCameFrom[start] = -1;
        while (mQueue.Count > 0)
        {
            int cell = mQueue.Dequeue();
            if (isGoal(CellCentre(cell)))
            {
                for (int back = cell; back >= 0; back = mCameFrom[back]) path.Add(CellCentre(back));
                path.Reverse();
                return true;
            }
            int c = cell % mCols, r = cell / mCols;
            for (int dr = -1; dr <= 1; dr++)
                for (int dc = -1; dc <= 1; dc++)
                {
                    if (dr == 0 && dc == 0) continue;
                    int nc = c + dc, nr = r + dr;
                    if (nc < 0 || nr < 0 || nc >= mCols || nr >= mRows) continue;
                    int next = nr * mCols + nc;
                    if (!mFree[next] || mCameFrom[next] != -2) continue;
                    // no cutting a box's corner diagonally
                    if (dr != 0 && dc != 0 && (!mFree[r * mCols + nc] || !mFree[nr * mCols + c])) continue;
                    mCameFrom[next] = cell;
                    mQueue.Enqueue(next);
                }
        }
        return false;
    }

    private static (Vector2 Min, Vector2 Max, float Top) Footprint(BoxCollider box)
    {
        var half = box.size * 0.5f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = box.center + new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            var w = box.transform.TransformPoint(corner);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (new Vector2(min.X, min.Z), new Vector2(max.X, max.Z), max.Y);
    }

    /// <summary>Slab test of a segment against an axis-aligned rectangle.</summary>
    private static bool SegmentHitsBox(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? a.X : a.Y, dd = axis == 0 ? d.X : d.Y, lo = axis == 0 ? min.X : min.Y, hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(dd) < 1e-6f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / dd, tb = (hi - o) / dd;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
