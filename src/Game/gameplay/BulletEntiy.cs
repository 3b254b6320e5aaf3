using System.Numerics;
using Slowfire.App;
using Slowfire.Audio;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.Gameplay;

/// <summary>
/// A bullet: flies straight at 10 units/s for at most 2 s and sweeps the path of every physics step with a
/// sphere four times its own, killing the first enemy or player it reaches; enemy bullets pass over enemies.
/// </summary>
public class BulletEntiy : Behaviour
{
    public const string TemplatePath = "Entities/Bullet/Range";
    public const string HitEffect = "eff_hit_wall";
    const string HitEffectPath = "Effect/" + HitEffect;
    public const float Speed = 10f;
    public const float LifeTime = 2f;
    const float SweepScale = 4f;
    const float FlashLifeTime = 1.5f;
    const float HitEffectLifeTime = 3f;
    const float CollideOffset = 0.15f;

    public Transform? mAttacker;
    public Rigidbody? mRigidbody;
    public float collideOffset = CollideOffset;
    public Vector3 mDirectionOffset;
    public GunTemplate? mGunTemplate;
    public bool mIsHited;

    [NotCloned] private SphereCollider? mSphere;
    [NotCloned] private ShotPool? mPool;

    /// <summary>
    /// A bullet at the muzzle <paramref name="gun"/>, then handed to the bullet layer so it no longer moves with the
    /// gun; an ended bullet of the layer is reused, starting clean. It aims and starts its life as it starts.
    /// </summary>
    public static BulletEntiy? Create(Transform attacker, Transform gun, Vector3 directionOffset, GunTemplate gunTemplate)
    {
        var pool = ShotPool.Current();
        var go = pool.Take(TemplatePath, gun);
        if (go is null) return null;
        // a reused bullet starts over as a new one would: it aims as it starts, and steps after the bodies it may hit
        var bullet = go.GetComponent<BulletEntiy>();
        if (bullet is null) bullet = go.AddComponent<BulletEntiy>();
        else bullet.StartAfresh();
        bullet.mPool = pool;
        bullet.mAttacker = attacker;
        bullet.mDirectionOffset = directionOffset;
        bullet.mGunTemplate = gunTemplate;
        if (go.GetComponent<Rigidbody>() is { } rb) rb.velocity = rb.angularVelocity = Vector3.Zero;
        go.transform.SetParent(GameManager.getInstance().mBulletLayer?.transform, true);
        return bullet;
    }

    /// <summary>
    /// Fills the current layer's pool with what the level's shooters can have out at once, so no shot of the level
    /// builds an object: for each shooter the bullets, muzzle flashes and hit effects of the shots its fire rate
    /// keeps alive (bullets live 2 s, flashes 1.5 s, hit effects 3 s of game time), and a flash of every gun. The
    /// player counts with the widest gun of the level, which it may pick up.
    /// </summary>
    public static void StockPool(PlayerEntity player, IReadOnlyList<EnemyEntity> enemies)
    {
        var flashes = new Dictionary<string, int>();
        foreach (var row in GunTemplate.Dic().Values) flashes[row.FirePath] = 1;
        int bullets = 0, hits = 0, widest = 1;
        void Count(GunTemplate row, int perShot, float interval)
        {
            bullets += perShot * ShotsAlive(LifeTime, interval);
            hits += perShot * ShotsAlive(HitEffectLifeTime, interval);
            flashes[row.FirePath] = flashes.GetValueOrDefault(row.FirePath) + perShot * ShotsAlive(FlashLifeTime, interval);
        }
        foreach (var enemy in enemies)
        {
            enemy.mGun?.ReserveShots();
            if (enemy.mGun?.mGunTemplate is not { } row) continue;
            widest = Math.Max(widest, GunEntity.BulletsPerShot(row));
            Count(row, GunEntity.BulletsPerShot(row), EnemyEntity.AttackInterval);
        }
        player.mGun?.ReserveShots();
        if (player.mGun?.mGunTemplate is { } held) Count(held, widest, PlayerEntity.AttackInterval);
        var pool = ShotPool.Current();
        pool.Stock(TemplatePath, bullets, static go => go.AddComponent<BulletEntiy>());
        pool.Stock(HitEffectPath, hits);
        foreach (var (path, count) in flashes) pool.Stock(path, count);
    }

    /// <summary>Back to the state of a bullet just made, stepped as a new one.</summary>
    void StartAfresh()
    {
        StartOver();
        mAttacker = null;
        mRigidbody = null;
        mSphere = null;
        mGunTemplate = null;
        mDirectionOffset = Vector3.Zero;
        collideOffset = CollideOffset;
        mIsHited = false;
    }

    /// <summary>How many of a shooter's shots have something out at once.</summary>
    static int ShotsAlive(float life, float interval) => (int)MathF.Ceiling(life / interval);

    /// <summary>Aims along the shooter's facing at that moment, shows the muzzle flash and starts the 2 s life.</summary>
    protected override void Start()
    {
        gameObject.tag = "Bullet";
        mRigidbody = GetComponent<Rigidbody>();
        mSphere = GetComponent<SphereCollider>();
        var shooter = mAttacker is not null ? mAttacker.eulerAngles : Vector3.Zero;
        transform.rotation = Quat.Euler(shooter + mDirectionOffset);
        if (mRigidbody is not null) mRigidbody.rotation = transform.rotation;
        if (mGunTemplate is not null && transform.parent is { } layer)
            mPool!.Take(mGunTemplate.FirePath, layer, transform.localPosition, transform.localRotation, FlashLifeTime);
        mPool!.EndAfter(gameObject, TemplatePath, LifeTime);
    }

    public Vector3 GetBulletVelocity() => transform.forward * Speed;

    protected override void FixedUpdate()
    {
        if (mRigidbody is null) return;
        mRigidbody.velocity = GetBulletVelocity();
        var v = mRigidbody.velocity;
        if (mRigidbody.useGravity) v += Physics.gravity * Time.fixedDeltaTime;
        float r = (mSphere?.radius ?? 0f) * SweepScale;
        if (!Physics.SphereCast(transform.position, r, Vector3.Normalize(v), out var hit, v.Length() * Time.fixedDeltaTime)) return;
        if (mIsHited || hit.transform.CompareTag("Bullet")) return;
        var gm = GameManager.getInstance();
        string key;
        switch (hit.transform.tag)
        {
            case "Enemy" when mAttacker is null || !mAttacker.CompareTag("Enemy"):
                var enemy = hit.transform.GetComponent<EnemyEntity>();
                if (enemy is null || enemy.mIsDie || gm.IsDieState) return;
                mIsHited = true;
                enemy.CommandDie(transform.forward);
                key = "3001";
                break;
            case "Player":
                var player = hit.transform.GetComponent<PlayerEntity>();
                if (player is null || gm.IsDieState) return;
                mIsHited = true;
                player.Damage(0, transform.forward);
                key = "3001";
                break;
            case "Block":
                gameObject.SetActive(false);
                key = "3002";
                break;
            default:
                return;
        }
        SampleSound2D.PlayEffect(key);
        SpawnHitEffect(hit);
    }

    /// <summary>The impact effect, lifted off the surface and facing out of it.</summary>
    void SpawnHitEffect(RaycastHit hit)
    {
        if (transform.parent is not { } layer) return;
        var fx = ShotPool.Current().Take(HitEffectPath, layer, transform.localPosition, Quaternion.Identity, HitEffectLifeTime);
        if (fx is null) return;
        fx.transform.position = hit.point + hit.normal * collideOffset;
        fx.transform.rotation = Quat.LookRotation(hit.normal);
    }
}
