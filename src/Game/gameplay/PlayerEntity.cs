using System.Globalization;
using System.Numerics;
using Slowfire.App;
using Slowfire.Audio;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.Gameplay;

/// <summary>
/// The player character: moved by the scene's steering, aims at the nearest living enemy within range and fires
/// once a second of game time when the line is clear, offers dropped guns within reach, and dies as a ragdoll.
/// </summary>
public class PlayerEntity : CharacterEntity
{
    public const string TemplatePath = "Entities/Player/player01";
    public const float AttackInterval = 1f;
    const float GunGlide = 10f;
    const float TurnRate = 6f;
    const float RunSpeed = 6f;
    const float TossImpulse = -7f;

    public LevelInfoTemplate? mLevelTemplate;
    public float mUpdateAttackTime;
    public bool mIsHaveTarget;
    public float CheckEnemyDistance = 10f;
    public EnemyEntity? mNearestEnemy;
    public bool mIsHaveDropedGun;
    public float CheckDropedGunDistance = 2f;
    public GunEntity? mNearestGun;
    public GameObject? mGunTip;
    [NotCloned] private Action? mUnlightTakenGun;

    protected override float HideDelay => 1.5f;

    /// <summary>The player from its template under <paramref name="parent"/> at the row's start; null (one error line) when the template or start is unusable.</summary>
    public static PlayerEntity? Create(Transform parent, LevelInfoTemplate lvTemplate)
    {
        ArgumentNullException.ThrowIfNull(lvTemplate);
        var p = lvTemplate.PlayerPos.Split('_');
        if (p.Length != 3 || !float.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            || !float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var z)
            || !float.IsFinite(x + y + z))
        {
            Log.Error($"{lvTemplate.key}: PlayerPos \"{lvTemplate.PlayerPos}\" is not three numbers x_y_z");
            return null;
        }
        var go = KdUtils.Instantiate(TemplatePath, parent);
        if (go is null) return null;
        var player = go.AddComponent<PlayerEntity>();
        player.mLevelTemplate = lvTemplate;
        go.transform.position = new Vector3(x, y, z);
        return player;
    }

    protected override void Awake()
    {
        base.Awake();
        gameObject.tag = "Player";
        gameObject.layer = LayerMask.NameToLayer("Player");
        mUnlightTakenGun = UnlightTakenGun;
    }

    protected override void Update()
    {
        var gm = GameManager.getInstance();
        if (gm.IsDieState) return;
        CheckNearestDropGun();
        if (IsAlive(mNearestGun) && IsAlive(mGunTip)) gm.DropTipUpdate(mGunTip!, mNearestGun!.transform.position);
        if (IsAlive(mGun) && IsAlive(mGunPos))
        {
            // unscaled, so the gun keeps up with the hand in slow motion
            float t = Mathx.Clamp01(Time.unscaledDeltaTime * GunGlide);
            var g = mGun!.transform;
            g.position = Vector3.Lerp(g.position, mGunPos!.transform.position, t);
            g.rotation = Quat.Lerp(g.rotation, mGunPos.transform.rotation, t);
        }
        CheckNearestEnemy();
        mUpdateAttackTime += Time.deltaTime;
        if (mUpdateAttackTime >= AttackInterval && mIsHaveTarget && IsAlive(mGun))
        {
            mUpdateAttackTime = 0f;
            CommandAttack();
        }
    }

    /// <summary>The nearest living enemy (earlier in the list on a tie); a target when it is within range.</summary>
    public void CheckNearestEnemy()
    {
        float best = float.PositiveInfinity;
        var here = transform.position;
        foreach (var enemy in GameManager.getInstance().EnemyEntities)
        {
            if (!IsAlive(enemy) || enemy.mIsDie) continue;
            float d = Vector3.Distance(enemy.transform.position, here);
            if (d < best)
            {
                best = d;
                mNearestEnemy = enemy;
            }
        }
        mIsHaveTarget = best <= CheckEnemyDistance;
    }

    /// <summary>Fires at the nearest enemy when the ray to it meets that enemy first; a wall or crate in between blocks the shot.</summary>
    public void CommandAttack()
    {
        if (!IsAlive(mNearestEnemy)) return;
        var from = transform.position + Vector3.UnitY;
        var to = mNearestEnemy!.transform.position + Vector3.UnitY;
        if (Physics.Raycast(from, to - from, out var hit, CheckEnemyDistance) && hit.transform.CompareTag("Enemy")) FireGun();
    }

    /// <summary>Runs along <paramref name="direction"/>: 6 units/s ahead, falling linearly to 3 moving backwards.</summary>
    public void CommandMove(Vector3 direction)
    {
        if (direction.LengthSquared() == 0f) return;
        if (direction.Length() > 1f) direction = Vector3.Normalize(direction);
        var f = transform.forward;
        float angle = Mathx.Angle(new Vector3(f.X, 0, f.Z), direction);
        float speed = (angle / -180f * 0.5f + 1f) * RunSpeed;
        Push(direction, speed);
        mAnimator?.SetInteger("MoveState", !mIsHaveTarget ? 1 : angle < 45f || angle >= 130f ? 2 : 3);
    }

    /// <summary>Finger lifted: the run animation stops; the body keeps its speed and slows by itself.</summary>
    public void DoStopCmd() => mAnimator?.SetInteger("MoveState", 0);

    /// <summary>Faces the target at once, or turns smoothly along the steering direction when there is none.</summary>
    public void CommandRotate(Vector2 direction)
    {
        if (mIsHaveTarget && IsAlive(mNearestEnemy))
        {
            var e = mNearestEnemy!.transform.position;
            direction = new Vector2(e.X - transform.position.X, e.Z - transform.position.Z);
        }
        if (direction.LengthSquared() == 0f) return;
        var facing = Quat.Euler(0, FacingYaw(direction), 0);
        transform.rotation = mIsHaveTarget ? facing : Quat.Lerp(transform.rotation, facing, Time.deltaTime * TurnRate);
    }

    public void Damage(int damage, Vector3 bulletDir) => CommandDie(bulletDir);

    /// <summary>Death (never after the level is won): the run ends, the gun falls where it is, the body is flung.</summary>
    public void CommandDie(Vector3 bulletDir)
    {
        var gm = GameManager.getInstance();
        if (gm.IsFinishState) return;
        gm.Die();
        if (IsAlive(mNearestGun))
        {
            mNearestGun!.HighLightOff();
            mNearestGun = null;
        }
        ClearDropTip();
        FallAsRagdoll(bulletDir);
        DropGun(false);
    }

    /// <summary>Lets the held gun go onto the level, tossed backwards when <paramref name="addForce"/>.</summary>
    public void DropGun(bool addForce)
    {
        // a gun just picked up was highlighted while it lay on the ground
        var gun = ReleaseGun(mUnlightTakenGun);
        if (addForce) gun?.GetComponent<Rigidbody>()?.AddForce(Vector3.Normalize(transform.forward) * TossImpulse, ForceMode.Impulse);
    }

    void UnlightTakenGun()
    {
        if (IsAlive(mGun)) mGun!.HighLightOff();
    }

    /// <summary>Takes the dropped gun <paramref name="gun"/> into the hand; it glides there from the next frame.</summary>
    public void ChangeGun(GameObject gun)
    {
        var entity = gun.GetComponent<GunEntity>();
        if (entity is null) return;
        mGun = entity;
        GameManager.getInstance().DropedGunEntities.Remove(entity);
        SampleSound2D.PlayEffect("4005");
        gun.layer = LayerMask.NameToLayer("Gun");
        if (gun.GetComponent<BoxCollider>() is { } box) box.enabled = false;
        if (gun.GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
        gun.transform.SetParent(transform, true);
        gun.transform.localScale = Vector3.One;
    }

    /// <summary>Offers the nearest dropped gun within reach (highlight and tip), and withdraws the offer when it is out of reach.</summary>
    public void CheckNearestDropGun()
    {
        var gm = GameManager.getInstance();
        GunEntity? nearest = null;
        float best = float.PositiveInfinity;
        var here = transform.position;
        foreach (var gun in gm.DropedGunEntities)
        {
            if (!IsAlive(gun)) continue;
            float d = Vector3.Distance(gun.transform.position, here);
            if (d < best)
            {
                best = d;
                nearest = gun;
            }
        }
        if (nearest is not null && best <= CheckDropedGunDistance)
        {
            if (nearest == mNearestGun) return;
            mIsHaveDropedGun = true;
            if (IsAlive(mNearestGun)) mNearestGun!.HighLightOff();
            mNearestGun = nearest;
            nearest.HighLightOn();
            ClearDropTip();
            mGunTip = gm.DropTipOn(nearest.transform.position, OnPickUp);
        }
        else if (mIsHaveDropedGun)
        {
            if (IsAlive(mNearestGun)) mNearestGun!.HighLightOff();
            mNearestGun = null;
            mIsHaveDropedGun = false;
            ClearDropTip();
        }
    }

    /// <summary>The tip was pressed: the held gun is tossed away and the offered one taken.</summary>
    void OnPickUp()
    {
        if (!IsAlive(mNearestGun)) return;
        DropGun(true);
        ChangeGun(mNearestGun!.gameObject);
        ClearDropTip();
    }

    /// <summary>Removes the pick-up tip, if one is shown.</summary>
    public void ClearDropTip()
    {
        if (IsAlive(mGunTip)) Destroy(mGunTip!);
        mGunTip = null;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.transform.CompareTag("Enemy")) CommandDie(-transform.forward);
    }
}
