using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Desktop.Showcase;

/// <summary>A stress-scene bullet: flies at the game's bullet speed, sweeps a sphere four times its own over each step's path, and is fired again from a random muzzle after its life.</summary>
internal sealed class StressBullet : Behaviour
{
    public const float Speed = 10f;
    public const float LifeTime = 2f;
    const float SweepScale = 4f;

    public Vector3[] Muzzles = Array.Empty<Vector3>();
    public float Age;
    public int Hits;

    [NotCloned] private Rigidbody? mBody;
    [NotCloned] private float mRadius;

    protected override void Start()
    {
        gameObject.tag = "Bullet";
        mBody = GetComponent<Rigidbody>();
        mRadius = (GetComponent<SphereCollider>()?.radius ?? 0.05f) * SweepScale;
        Fire();
    }

    private void Fire()
    {
        var from = Muzzles.Length > 0 ? Muzzles[Rng.Range(0, Muzzles.Length)] : Vector3.Zero;
        transform.SetPositionAndRotation(from, Quat.Euler(0, 180f + Rng.Range(-25f, 25f), 0));
    }

    protected override void FixedUpdate()
    {
        if (mBody is null) return;
        Age += Time.deltaTime;
        if (Age >= LifeTime)
        {
            Age -= LifeTime;
            Fire();
        }
        var v = transform.forward * Speed;
        mBody.velocity = v;
        if (Physics.SphereCast(transform.position, mRadius, Vector3.Normalize(v), out _, Speed * Time.deltaTime)) Hits++;
    }
}
