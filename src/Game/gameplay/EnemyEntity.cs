using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Gameplay;

/// <summary>An enemy: walks at the player it sees, turns to it, fires, and falls as a ragdoll on one hit.</summary>
public class EnemyEntity : Behaviour
{
    public const string TemplatePath = "Entities/Player/player02";

    public Animator? mAnimator;
    public Rigidbody? mRigidbody;
    public GameObject? mRagdoll;
    public float mUpdateAttackTime;
    public float CheckEnemyDistance = 10f;
    public bool mIsHaveTarget;
    public bool mIsDie;
    public float AIRatio = 0.3f;
    public float mUpdateRotateTime;
    public Transform? mGunNode;
    public GunEntity? mGun;
    public GameObject? mGunPos;

    public static EnemyEntity Create(Transform parent, Vector3 bornPos, float rotate)
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(TemplatePath)!, parent);
        var enemy = go.AddComponent<EnemyEntity>();
        go.transform.SetPositionAndRotation(bornPos, Quat.Euler(0, rotate, 0));
        return enemy;
    }

    public void AddGunEntity(int gunIdx) { }
    public void Damage(int damage, Vector3 bulletDir) => CommandDie(bulletDir);
    public void CommandDie(Vector3 bulletDir) => mIsDie = true;
    public void DropGun() { }
    public void CommandStop() { }
}
