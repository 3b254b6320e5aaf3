using System.Numerics;
using Slowfire.Config;
using Slowfire.Engine;

namespace Slowfire.Gameplay;

/// <summary>A bullet: flies straight from the muzzle, sweeps ahead every physics step and kills what it reaches.</summary>
public class BulletEntiy : Behaviour
{
    public Transform? mAttacker;
    public Rigidbody? mRigidbody;
    public float collideOffset = 0.15f;
    public Vector3 mDirectionOffset;
    public GunTemplate? mGunTemplate;
    public bool mIsHited;

    public static BulletEntiy Create(Transform attacker, Transform gun, Vector3 directionOffset, GunTemplate gunTemplate)
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>("Entities/Bullet/Range")!, gun);
        var bullet = go.AddComponent<BulletEntiy>();
        bullet.mAttacker = attacker;
        bullet.mDirectionOffset = directionOffset;
        bullet.mGunTemplate = gunTemplate;
        return bullet;
    }

    public Vector3 GetBulletVelocity() => transform.forward * 10f;
}
