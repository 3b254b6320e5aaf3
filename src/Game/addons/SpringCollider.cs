using System.Numerics;
using Slowfire.Engine;

namespace Kd;

/// <summary>A sphere that spring-bone tips stay out of, centred on <see cref="transform"/>.</summary>
[Serializable]
public class SpringCollider
{
    public float Radius = 0.5f;
    public Transform? transform;

    /// <summary>Debug view: a green sphere of the collider's radius.</summary>
    public void DrawDebug()
    {
        if (transform is null) return;
        Gizmos.color = Color.green;
        Gizmos.DrawSphere(transform.position, Radius);
        Gizmos.DrawWireSphere(transform.position, Radius);
    }

    internal SpringCollider CopyFor(Func<Transform?, Transform?> remap)
    {
        var copy = (SpringCollider)MemberwiseClone();
        copy.transform = remap(transform);
        return copy;
    }
}
