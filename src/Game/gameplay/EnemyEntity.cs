using System.Numerics;
using Slowfire.App;
using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.Gameplay;

/// <summary>
/// An enemy: stands until it sees the player within 10 units along a clear line, then walks at it, turns to it
/// every 0.3 s and fires every 1.5 s of game time. One hit kills it: it falls as a ragdoll and drops its gun.
/// </summary>
public class EnemyEntity : CharacterEntity
{
    public const string TemplatePath = "Entities/Player/player02";
    public const float AttackInterval = 1.5f;
    const float WalkSpeed = 2.5f;
    const float SightRay = 100f;

    public float mUpdateAttackTime;
    public float CheckEnemyDistance = 10f;
    public bool mIsHaveTarget;
    public bool mIsDie;
    public float AIRatio = 0.3f;
    public float mUpdateRotateTime;
    [NotCloned] private readonly Tweener<Quaternion>?[] mTurns = new Tweener<Quaternion>?[2];

    protected override float HideDelay => 2.5f;

    /// <summary>An enemy from its template under <paramref name="parent"/> at <paramref name="bornPos"/> facing yaw <paramref name="rotate"/>; null when the template is missing.</summary>
    public static EnemyEntity? Create(Transform parent, Vector3 bornPos, float rotate)
    {
        var go = KdUtils.Instantiate(TemplatePath, parent);
        if (go is null) return null;
        var enemy = go.AddComponent<EnemyEntity>();
        go.transform.SetPositionAndRotation(bornPos, Quat.Euler(0, rotate, 0));
        return enemy;
    }

    protected override void Awake()
    {
        base.Awake();
        gameObject.tag = "Enemy";
        // enemies made together fire at different moments
        mUpdateAttackTime = Rng.value;
        // the two turns are made with the enemy, kept stopped until its first turns
        for (int i = 0; i < mTurns.Length; i++)
        {
            var turn = mTurns[i] = transform.TweenRotation(transform.rotation, AIRatio);
            turn.SetEase(Ease.Linear);
            turn.Kill();
        }
    }

    protected override void Update()
    {
        if (mIsDie || GameManager.getInstance().IsDieState) return;
        if (IsAlive(mGun) && IsAlive(mGunPos)) mGun!.transform.SetPositionAndRotation(mGunPos!.transform.position, mGunPos.transform.rotation);
        CheckSight();
        if (mIsHaveTarget)
        {
            mUpdateRotateTime += Time.deltaTime;
            if (mUpdateRotateTime >= AIRatio)
            {
                mUpdateRotateTime = 0f;
                TurnToPlayer();
            }
            CommandMove(Vector3.Zero);
        }
        mUpdateAttackTime += Time.deltaTime;
        if (mUpdateAttackTime >= AttackInterval && mIsHaveTarget)
        {
            mUpdateAttackTime = 0f;
            FireGun();
        }
    }

    static PlayerEntity? Player => GameManager.getInstance().mPlayer is { } p && IsAlive(p) ? p : null;

    /// <summary>The player counts as seen when it is within range and the first thing on the line to it.</summary>
    void CheckSight()
    {
        mIsHaveTarget = false;
        if (Player is not { } player) return;
        var origin = transform.position + Vector3.UnitY;
        var aim = player.transform.position + Vector3.UnitY;
        if (Vector3.Distance(origin, aim) > CheckEnemyDistance) return;
        if (!Physics.Raycast(origin, aim - origin, out var hit, SightRay)) return;
        if (hit.transform.CompareTag("Player")) mIsHaveTarget = true;
        else CommandStop();
    }

    /// <summary>A 0.3 s turn to face the player; turns are not cut short, a new one simply starts.</summary>
    void TurnToPlayer()
    {
        var p = Player!.transform.position;
        var d = new Vector2(p.X - transform.position.X, p.Z - transform.position.Z);
        if (d.LengthSquared() == 0f) return;
        var facing = Quat.Euler(0, FacingYaw(d), 0);
        // Turns are played on two tweens kept for the enemy's life: a turn may start before the last one ends.
        foreach (var turn in mTurns)
            if (turn is not null && turn.Restart(facing)) return;
        transform.TweenRotation(facing, AIRatio).SetEase(Ease.Linear);
    }

    /// <summary>Walks at the player at 2.5 units/s, slowing inside the last unit; the argument is not used.</summary>
    public void CommandMove(Vector3 direction)
    {
        mAnimator?.SetInteger("MoveState", 1);
        if (Player is not { } player) return;
        var d = player.transform.position - transform.position;
        if (d.Length() > 1f) d = Vector3.Normalize(d);
        Push(d, WalkSpeed);
    }

    /// <summary>Stands: the walk animation stops; the body is not braked.</summary>
    public void CommandStop() => mAnimator?.SetInteger("MoveState", 0);

    public void Damage(int damage, Vector3 bulletDir) => CommandDie(bulletDir);

    /// <summary>One hit kills: ragdoll, gun dropped, hidden 2.5 s later, and the kill counted.</summary>
    public void CommandDie(Vector3 bulletDir)
    {
        mIsDie = true;
        FallAsRagdoll(bulletDir);
        DropGun();
        GameManager.getInstance().KillEnemy();
    }

    /// <summary>Lets the gun fall where it is, for the player to pick up.</summary>
    public void DropGun() => ReleaseGun();
}
