using System.Numerics;
using Slowfire.Config;
using Slowfire.Engine;

namespace Slowfire.Gameplay;

/// <summary>The player character: steered by the scene, aims at the nearest enemy, swaps guns, dies as a ragdoll.</summary>
public class PlayerEntity : Behaviour
{
    public const string TemplatePath = "Entities/Player/player01";

    public Animator? mAnimator;
    public Rigidbody? mRigidbody;
    public GameObject? mRagdoll;
    public LevelInfoTemplate? mLevelTemplate;
    public float mUpdateAttackTime;
    public bool mIsHaveTarget;
    public float CheckEnemyDistance = 10f;
    public EnemyEntity? mNearestEnemy;
    public bool mIsHaveDropedGun;
    public float CheckDropedGunDistance = 2f;
    public GunEntity? mNearestGun;
    public GameObject? mGunTip;
    public Transform? mGunNode;
    public GunEntity? mGun;
    public GameObject? mGunPos;

    public static PlayerEntity Create(Transform parent, LevelInfoTemplate lvTemplate)
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(TemplatePath)!, parent);
        var player = go.AddComponent<PlayerEntity>();
        player.mLevelTemplate = lvTemplate;
        return player;
    }

    public void AddGunEntity(int gunIdx) { }
    public void CommandMove(Vector3 direction) { }
    public void CommandRotate(Vector2 direction) { }
    public void DoStopCmd() { }
    public void CommandAttack() { }
    public void Damage(int damage, Vector3 bulletDir) => CommandDie(bulletDir);
    public void CommandDie(Vector3 bulletDir) { }
    public void DropGun(bool addForce) { }
    public void ChangeGun(GameObject gun) { }
    public void CheckNearestDropGun() { }
    public void ClearDropTip() { }
}
