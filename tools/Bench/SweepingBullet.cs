using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Bench;

/// <summary>What a bullet does each fixed step: fly at 10 units/s and sphere-cast the stretch ahead; fired again after its life.</summary>
internal sealed class SweepingBullet : Behaviour
{
    public const float Speed = 10f;
    public const float LifeTime = 2f;
    public const float SweepRadius = 0.2f;

    private Rigidbody? mBody;
    private float mLife;
    public int Hits;

    /// <summary>Where and which way the next shot starts: along the near wall, in any direction across the floor.</summary>
    public static (Vector3 position, Quaternion rotation) NextShot() =>
        (new Vector3(Rng.Range(-10f, 10f), 1.1f, -12f), Quat.Euler(0, Rng.Range(0f, 360f), 0));

    protected override void Start()
    {
        mBody = GetComponent<Rigidbody>();
        Respawn();
    }

    private void Respawn()
    {
        var (position, rotation) = NextShot();
        transform.SetPositionAndRotation(position, rotation);
        mLife = 0f;
    }

    protected override void FixedUpdate()
    {
        mLife += Time.deltaTime;
        if (mLife > LifeTime) { Respawn(); return; }
        var v = transform.forward * Speed;
        mBody!.velocity = v;
        if (Slowfire.Engine.Physics.SphereCast(transform.position, SweepRadius, Vector3.Normalize(v), out _, Speed * Time.deltaTime)) Hits++;
    }
}
