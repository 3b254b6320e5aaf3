using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Bench;

/// <summary>What a bullet does each fixed step: fly at 10 units/s and sphere-cast the stretch ahead.</summary>
internal sealed class SweepingBullet : Behaviour
{
    private Rigidbody? mBody;
    private float mLife;
    public int Hits;

    protected override void Start()
    {
        mBody = GetComponent<Rigidbody>();
        Respawn();
    }

    private void Respawn()
    {
        float a = Random.Shared.NextSingle() * MathF.Tau;
        transform.SetPositionAndRotation(new Vector3(Random.Shared.NextSingle() * 20f - 10f, 1.1f, -12f), Quat.Euler(0, a * Mathx.Rad2Deg, 0));
        mLife = 0f;
    }

    protected override void FixedUpdate()
    {
        mLife += Time.deltaTime;
        if (mLife > 2f) { Respawn(); return; }
        var v = transform.forward * 10f;
        mBody!.velocity = v;
        if (Slowfire.Engine.Physics.SphereCast(transform.position, 0.2f, Vector3.Normalize(v), out _, v.Length() * Time.deltaTime)) Hits++;
    }
}
