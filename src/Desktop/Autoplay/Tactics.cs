using System.Numerics;
using Slowfire.App;
using Slowfire.Engine;
using Slowfire.Gameplay;
using Slowfire.Util;

namespace Slowfire.Desktop.Autoplay;

/// <summary>What the bot wants from its finger this frame: a direction on the floor (zero: stand and face the target), or the finger lifted.</summary>
internal readonly record struct Plan(Vector2 Move, Vector2 Aim, bool Lift);

/// <summary>
/// The bot's fighting: it reads the level (positions, who sees whom, bullets in flight) and chooses where to
/// steer. It walks round walls to a spot from which the game's own target (the nearest living enemy) is in range
/// and sight and no other enemy sees it; there it strafes across the line of fire, or stands with the finger
/// lifted while no bullet is coming so slow motion gives it time to react; every direction it takes is checked
/// against the bullets in flight and the walls first. It fetches a dropped gun that is better than its own when
/// no enemy is watching. When its shots at one target keep missing, it looks for a spot where the bullets' own
/// path, from the muzzle beside the player, clears the crates too.
/// </summary>
internal sealed class Tactics
{
    /// <summary>How far ahead bullets are followed, in game seconds.</summary>
    private const float Horizon = 1.1f;
    private const float EngageMin = 4.5f, EngageMax = 9f, EnemySight = 10f, ContactKeep = 2.2f;
    private const int Directions = 16;
    /// <summary>Game seconds of shooting at one target without a kill after which the bot asks for a line its bullets clear, not only its aim.</summary>
    private const float MissPatience = 8f;
    /// <summary>Game seconds the bot tries to take one gun.</summary>
    private const float GunPatience = 6f;
    /// <summary>The player's radius, added to a bullet's sweep radius for how near a bullet may pass.</summary>
    private const float PlayerRadius = 0.35f;

    private readonly List<(Vector2 Pos, Vector2 Vel)> mBullets = new(64);
    // sized for a level's bullets, so a busy moment does not grow them
    private Dictionary<BulletEntiy, double> mFirstSeen = new(64), mSeenNow = new(64);
    private readonly float mReaction;
    private readonly List<EnemyEntity> mLiving = new();
    private LevelMap? mMap;
    private readonly List<Vector2> mPath = new();
    private object? mPathGoal;
    // what the goal tests below look for; the tests are made once so that planning allocates nothing
    private readonly Func<Vector2, bool> mIsAtGun, mIsGoodSpot, mIsInRange;
    private GameManager? mGm;
    private GunEntity? mGoalGun;
    private EnemyEntity? mGoalEnemy;
    private int mReplanIn;
    private int mStrafeSign = 1;
    // A person who died tries another way: each life on a level starts its strafe to the other side and fights
    // from a little closer (9, 8, 7 units, then round again).
    private PlayerEntity? mLifeOf;
    private int mLife;
    private float mReach = EngageMax;
    private float mStrafeFor;
    private Vector2 mLastMove;
    /// <summary>How near a bullet's middle comes to the player's when it hits: its sweep radius and the player's.</summary>
    private float mHitReach = 0.6f;
    private readonly HashSet<GunEntity> mGivenUpGuns = new();
    private GunEntity? mMuzzleOf;
    private Transform? mMuzzle;
    /// <summary>How far beside the player's middle its bullets start, across its facing (see <see cref="LevelMap.CanShoot"/>).</summary>
    private float mMuzzleSide;
    // how long the bot has fought its target from where its aim was clear, in game seconds
    private EnemyEntity? mFought;
    private float mFoughtFor;
    private GunEntity? mWantedGun;
    private float mWantedFor;

    /// <param name="reaction">Real seconds a bullet must have been on screen before the bot reacts to it, as a person's eyes and hands need; slow motion stretches the game time this takes tenfold.</param>
    public Tactics(float reaction)
    {
        mReaction = reaction;
        mIsAtGun = spot => Vector2.Distance(spot, Flat(mGoalGun!.transform.position)) < 1.1f && NearestGunTo(mGm!, spot) == mGoalGun;
        mIsGoodSpot = spot => GoodSpot(mMap!, spot, mGoalEnemy!);
        mIsInRange = spot => Vector2.Distance(spot, Flat(mGoalEnemy!.transform.position)) < mReach - 1f && CanShoot(mMap!, spot, Flat(mGoalEnemy.transform.position));
    }

    /// <summary>The level's ground plan, rebuilt when the scene builds another level.</summary>
    public LevelMap? Map(GameObject? level)
    {
        if (level is null || !EngineObject.IsAlive(level)) return mMap = null;
        if (mMap?.Level != level)
        {
            mMap = new LevelMap(level);
            mPath.Clear();
            mPathGoal = null;
            mGivenUpGuns.Clear();
            mLife = -1;
            mLifeOf = null;
        }
        return mMap;
    }

    public Plan Decide(GameManager gm, PlayerEntity player, GameObject level, bool reckless)
    {
        var map = Map(level)!;
        if (player != mLifeOf) NewLife(player);
        var p = Flat(player.transform.position);
        MeasureMuzzle(player);
        Gather(gm);
        if (mLiving.Count == 0) return new Plan(Vector2.Zero, Vector2.Zero, Lift: true);

        var target = NearestLiving(p);
        if (target != mFought)
        {
            mFought = target;
            mFoughtFor = 0f;
        }
        var tp = Flat(target.transform.position);
        var aim = tp - p;
        float dist = aim.Length();
        if (reckless) return new Plan(SafeNormalize(NearestBullet(p) is { } b ? b - p : aim), aim, Lift: false);

        Vector2 goal;
        bool wantsStand = false;
        if (dist > mReach + 0.5f || !CanShoot(map, p, tp))
        {
            mGm = gm;
            if (NoOneWatching() && BetterGun(gm, player) is { } gun)
            {
                mGoalGun = gun;
                goal = Towards(map, p, gun, mIsAtGun);
            }
            else
            {
                // when no spot meets every wish, close in by the grid and fight the target where it is met
                mGoalEnemy = target;
                goal = Towards(map, p, target, mIsGoodSpot, mIsInRange);
            }
        }
        else
        {
            mFoughtFor += Time.deltaTime;
            goal = Strafe(map, p, tp, dist);
            wantsStand = dist > EngageMin && !EnemyWithin(p, 5.5f, seeingOnly: true) && Facing(player, aim) < 8f;
        }

        if (wantsStand && Danger(map, p, Vector2.Zero) > Margin + 0.6f) return new Plan(Vector2.Zero, aim, Lift: true);
        var move = Choose(map, p, goal, aim);
        mLastMove = move;
        return new Plan(move, aim, Lift: false);
    }

    /// <summary>How near a bullet may pass: its reach and a margin for the player's slide and the sweep's steps.</summary>
    private void NewLife(PlayerEntity player)
    {
        mLifeOf = player;
        mLife++;
        mStrafeSign = mLife % 2 == 0 ? 1 : -1;
        mReach = EngageMax - mLife % 3;
        mFought = null;
        mPath.Clear();
        mPathGoal = null;
    }

    private float Margin => mHitReach + 0.45f;

    /// <summary>Where the held gun's bullets start beside the player, as a person sees from its shots.</summary>
    private void MeasureMuzzle(PlayerEntity player)
    {
        if (player.mGun is not { } gun || !EngineObject.IsAlive(gun)) return;
        if (gun != mMuzzleOf)
        {
            mMuzzleOf = gun;
            mMuzzle = KdUtils.FindGameObjectByNameInAllChildren(gun.gameObject, GunEntity.Muzzle)?.transform;
        }
        if (mMuzzle is null) return;
        var f = SafeNormalize(Flat(player.transform.forward));
        var off = Flat(mMuzzle.position - player.transform.position);
        mMuzzleSide = off.Y * f.X - off.X * f.Y;
    }

    /// <summary>
    /// Whether the player shoots at <paramref name="tp"/> from <paramref name="spot"/>: its aim is clear. A person
    /// whose shots keep ending on a crate the aim only just passes moves till the bullets clear it too.
    /// </summary>
    private bool CanShoot(LevelMap map, Vector2 spot, Vector2 tp) =>
        mFoughtFor > MissPatience ? map.CanShoot(spot, tp, mMuzzleSide, mHitReach - PlayerRadius) : map.IsClear(spot, tp, 0.1f);

    private void Gather(GameManager gm)
    {
        mLiving.Clear();
        foreach (var e in gm.EnemyEntities)
            if (EngineObject.IsAlive(e) && !e.mIsDie) mLiving.Add(e);
        mBullets.Clear();
        (mFirstSeen, mSeenNow) = (mSeenNow, mFirstSeen);
        mSeenNow.Clear();
        if (gm.mBulletLayer is not { } layer || !EngineObject.IsAlive(layer)) return;
        double now = Time.unscaledTimeAsDouble;
        var children = layer.transform;
        for (int i = 0; i < children.childCount; i++)
        {
            var b = children.GetChild(i).gameObject.GetComponent<BulletEntiy>();
            if (b is null || !b.gameObject.activeInHierarchy || b.mIsHited) continue;
            if (b.mAttacker is null || !EngineObject.IsAlive(b.mAttacker) || !b.mAttacker.CompareTag("Enemy")) continue;
            // bullets sweep a sphere four times their collider's radius
            if (b.gameObject.GetComponent<SphereCollider>() is { } sphere) mHitReach = sphere.radius * 4f + PlayerRadius;
            double seen = mFirstSeen.TryGetValue(b, out var t0) ? t0 : now;
            mSeenNow[b] = seen;
            if (now - seen >= mReaction) mBullets.Add((Flat(b.transform.position), Flat(b.GetBulletVelocity())));
        }
    }

    private Vector2? NearestBullet(Vector2 p)
    {
        Vector2? best = null;
        foreach (var (bp, _) in mBullets)
            if (best is not { } b || Vector2.DistanceSquared(bp, p) < Vector2.DistanceSquared(b, p)) best = bp;
        return best;
    }

    private EnemyEntity NearestLiving(Vector2 p)
    {
        EnemyEntity best = mLiving[0];
        float bestD = float.MaxValue;
        foreach (var e in mLiving)
        {
            float d = Vector2.DistanceSquared(Flat(e.transform.position), p);
            if (d < bestD) { bestD = d; best = e; }
        }
        return best;
    }

    private bool NoOneWatching()
    {
        foreach (var e in mLiving)
            if (e.mIsHaveTarget) return false;
        return mBullets.Count == 0;
    }

    private bool EnemyWithin(Vector2 p, float range, bool seeingOnly)
    {
        foreach (var e in mLiving)
            if ((!seeingOnly || e.mIsHaveTarget) && Vector2.Distance(Flat(e.transform.position), p) < range) return true;
        return false;
    }

    /// <summary>
    /// A dropped gun worth walking to: a spread gun when holding a single-shot one. A gun that could not be taken
    /// within a few seconds (it lies where the pick-up never offers it) is left alone for the rest of the level.
    /// </summary>
    private GunEntity? BetterGun(GameManager gm, PlayerEntity player)
    {
        int held = GunRank(player.mGun);
        GunEntity? best = null;
        foreach (var g in gm.DropedGunEntities)
        {
            if (!EngineObject.IsAlive(g) || GunRank(g) <= held || GunRank(g) < SpreadRank || mGivenUpGuns.Contains(g)) continue;
            if (best is null || GunRank(g) > GunRank(best)) best = g;
        }
        if (best != mWantedGun)
        {
            mWantedGun = best;
            mWantedFor = 0f;
        }
        else if (best is not null && (mWantedFor += Time.deltaTime) > GunPatience)
        {
            mGivenUpGuns.Add(best);
            mWantedGun = null;
            return null;
        }
        return best;
    }

    private static GunEntity? NearestGunTo(GameManager gm, Vector2 spot)
    {
        GunEntity? best = null;
        float bestD = float.MaxValue;
        foreach (var g in gm.DropedGunEntities)
        {
            if (!EngineObject.IsAlive(g)) continue;
            float d = Vector2.DistanceSquared(Flat(g.transform.position), spot);
            if (d < bestD) { bestD = d; best = g; }
        }
        return best;
    }

    private const int SpreadRank = 100;

    /// <summary>Spread guns above single shots, then by table order.</summary>
    public static int GunRank(GunEntity? gun)
    {
        if (gun?.mGunTemplate is not { } t) return -1;
        int number = int.TryParse(t.key.AsSpan(3), out int n) ? n : 0;
        return (t.type != 1 ? SpreadRank : 0) + number;
    }

    /// <summary>Whether the player would shoot <paramref name="target"/> from <paramref name="spot"/> with no other enemy seeing it there.</summary>
    private bool GoodSpot(LevelMap map, Vector2 spot, EnemyEntity target)
    {
        var tp = Flat(target.transform.position);
        float d = Vector2.Distance(spot, tp);
        if (d < EngageMin || d > mReach - 0.5f || !CanShoot(map, spot, tp)) return false;
        foreach (var e in mLiving)
        {
            if (e == target) continue;
            var ep = Flat(e.transform.position);
            float de = Vector2.Distance(spot, ep);
            if (de <= d || de < ContactKeep + 1f) return false;
            if (de <= EnemySight + 0.5f && map.IsClear(spot, ep)) return false;
        }
        return true;
    }

    /// <summary>The way along the walking grid to the first cell that <paramref name="isGoal"/> accepts; re-planned every few frames or when the goal changes.</summary>
    private Vector2 Towards(LevelMap map, Vector2 p, object goalKey, Func<Vector2, bool> isGoal, Func<Vector2, bool>? fallback = null)
    {
        if (mPathGoal != goalKey || --mReplanIn <= 0)
        {
            if (!map.FindPath(p, isGoal, mPath) && fallback is not null) map.FindPath(p, fallback, mPath);
            mPathGoal = goalKey;
            mReplanIn = 20;
        }
        return FollowPath(map, p);
    }

    private Vector2 FollowPath(LevelMap map, Vector2 p)
    {
        if (mPath.Count == 0) return Vector2.Zero;
        while (mPath.Count > 1 && Vector2.Distance(mPath[0], p) < LevelMap.Cell * 0.8f) mPath.RemoveAt(0);
        // arrived: stand rather than circle the last cell's centre
        if (mPath.Count == 1 && Vector2.Distance(mPath[0], p) < LevelMap.Cell * 0.6f) return Vector2.Zero;
        // aim for the farthest of the next few waypoints that can be walked to in a straight line
        Vector2 next = mPath[0];
        for (int i = Math.Min(mPath.Count - 1, 10); i >= 0; i--)
        {
            if (map.IsWalkable(p, mPath[i])) { next = mPath[i]; break; }
        }
        return SafeNormalize(next - p);
    }

    /// <summary>Across the line of fire, switching sides at walls or after a while, and back or forth to stay in range.</summary>
    private Vector2 Strafe(LevelMap map, Vector2 p, Vector2 tp, float dist)
    {
        var radial = SafeNormalize(tp - p);
        var side = new Vector2(-radial.Y, radial.X) * mStrafeSign;
        mStrafeFor += Time.deltaTime;
        bool blocked = !map.IsWalkable(p, p + side * 1.2f) || !CanShoot(map, p + side * 1.2f, tp);
        if (blocked || mStrafeFor > 1.4f)
        {
            mStrafeSign = -mStrafeSign;
            mStrafeFor = 0f;
            side = -side;
        }
        float inOut = dist < EngageMin + 0.5f ? -0.8f : dist > mReach - 0.8f ? 0.6f : 0f;
        return SafeNormalize(side + radial * inOut);
    }

    /// <summary>The walkable direction nearest the goal whose path stays clear of every bullet; the safest one when none does.</summary>
    private Vector2 Choose(LevelMap map, Vector2 p, Vector2 goal, Vector2 aim)
    {
        if (goal == Vector2.Zero && mBullets.Count == 0) return Vector2.Zero;
        Vector2 best = goal, safest = goal;
        float bestScore = float.MinValue, safestDanger = float.MinValue;
        for (int i = -1; i < Directions; i++)
        {
            var dir = i < 0 ? goal : new Vector2(MathF.Cos(i * MathF.Tau / Directions), MathF.Sin(i * MathF.Tau / Directions));
            if (dir == Vector2.Zero) continue;
            if (!map.IsWalkable(p, p + dir * 0.8f)) continue;
            var vel = dir * Speed(dir, aim);
            float danger = MathF.Min(Danger(map, p, vel), EnemyContact(p, vel));
            if (danger > safestDanger) { safestDanger = danger; safest = dir; }
            if (danger < Margin) continue;
            float score = Vector2.Dot(dir, goal) + 0.15f * Vector2.Dot(dir, mLastMove);
            if (score > bestScore) { bestScore = score; best = dir; }
        }
        return bestScore > float.MinValue ? best : safest;
    }

    /// <summary>The player's speed in a direction while it faces its target: 6 forwards down to 3 backwards.</summary>
    private static float Speed(Vector2 dir, Vector2 aim)
    {
        if (aim == Vector2.Zero) return 6f;
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(SafeNormalize(dir), SafeNormalize(aim)), -1f, 1f)) * 180f / MathF.PI;
        return (angle / -180f * 0.5f + 1f) * 6f;
    }

    /// <summary>The closest any enemy bullet comes to the player moving at <paramref name="vel"/> within the horizon; walls stop bullets.</summary>
    private float Danger(LevelMap map, Vector2 p, Vector2 vel)
    {
        float worst = float.MaxValue;
        foreach (var (bp, bv) in mBullets)
        {
            var r = bp - p;
            var w = bv - vel;
            float ww = Vector2.Dot(w, w);
            float t = ww < 1e-6f ? 0f : Math.Clamp(-Vector2.Dot(r, w) / ww, 0f, Horizon);
            float d = (r + w * t).Length();
            if (d >= worst) continue;
            if (!map.IsClear(bp, bp + bv * t)) continue;
            worst = d;
        }
        return worst;
    }

    /// <summary>How close the player would come to an enemy's body in the next half second, as a danger in the same units as a bullet miss.</summary>
    private float EnemyContact(Vector2 p, Vector2 vel)
    {
        float worst = float.MaxValue;
        var ahead = p + vel * 0.5f;
        foreach (var e in mLiving)
        {
            float d = Vector2.Distance(ahead, Flat(e.transform.position));
            if (d < ContactKeep) worst = MathF.Min(worst, d * Margin / ContactKeep);
        }
        return worst;
    }

    /// <summary>Degrees between the player's facing and <paramref name="aim"/>.</summary>
    private static float Facing(PlayerEntity player, Vector2 aim)
    {
        var f = Flat(player.transform.forward);
        if (f == Vector2.Zero || aim == Vector2.Zero) return 180f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(f), Vector2.Normalize(aim)), -1f, 1f)) * 180f / MathF.PI;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 SafeNormalize(Vector2 v) => v.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(v);
}
