using System.Numerics;
using Slowfire.Engine;

namespace Kd;

/// <summary>
/// Swings chains of bones (hair, cloth, tails) after their parents: on its first frame it captures each bone's
/// rest state, then after every frame's updates (the animation has posed the skeleton) it steps every bone in
/// list order with a gravity that a slow Perlin wind varies.
/// </summary>
public class SpringSkeleton : Behaviour
{
    public Vector3 Gravity = new(0f, -0.0001f, 0f);
    public Vector3 RandomGravity = Vector3.Zero;
    public float RandomGravitySpeed = 1.0f;
    public float StiffnessScale = 0.01f;
    public float DynamicRatio = 1.0f;
    public float DragScale = 0.4f;
    public SpringCollider[] mSpringColliders = Array.Empty<SpringCollider>();
    public SpringBone[] mSpringBones = Array.Empty<SpringBone>();

    protected override void Start()
    {
        foreach (var bone in mSpringBones) bone?.Init();
    }

    protected override void LateUpdate()
    {
        float t = Time.time;
        var g = Gravity + RandomGravity * (Mathx.PerlinNoise(t * RandomGravitySpeed, 0f) - 0.5f);
        foreach (var bone in mSpringBones) bone?.UpdateSpring(DynamicRatio, g, DragScale, StiffnessScale, mSpringColliders);
    }

    /// <summary>Debug view (called by name by a debug renderer).</summary>
    public void OnDrawGizmos()
    {
        foreach (var bone in mSpringBones) bone?.DrawDebug();
        foreach (var c in mSpringColliders) c?.DrawDebug();
    }

    protected override void OnCloned(Component original)
    {
        // The bone and collider records are plain data: give the copy its own, aimed at its own bones.
        var from = original.transform;
        Transform? Remap(Transform? t)
        {
            if (t is null || !t.IsChildOf(from)) return t;
            var path = new Stack<int>();
            for (var x = t; x != from; x = x.parent!) path.Push(x.GetSiblingIndex());
            var y = transform;
            while (path.Count > 0) y = y.GetChild(path.Pop());
            return y;
        }
        mSpringBones = mSpringBones.Select(b => b?.CopyFor(Remap)!).ToArray();
        mSpringColliders = mSpringColliders.Select(c => c?.CopyFor(Remap)!).ToArray();
    }
}
