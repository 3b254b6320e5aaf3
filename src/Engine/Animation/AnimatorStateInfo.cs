namespace Slowfire.Engine;

/// <summary>A snapshot of one layer's state: which state, how far through it and how fast.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int fullPathHash, int shortNameHash, float normalizedTime, float length, float speed, bool loop)
    {
        this.fullPathHash = fullPathHash;
        this.shortNameHash = shortNameHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary>Hash of "Layer.State".</summary>
    public int fullPathHash { get; }

    /// <summary>Hash of the state's own name.</summary>
    public int shortNameHash { get; }

    /// <summary>Time in the state over its length: the whole part counts completed loops.</summary>
    public float normalizedTime { get; }

    /// <summary>The state's clip length in seconds (1 for a state without a clip).</summary>
    public float length { get; }

    public float speed { get; }

    public float speedMultiplier => 1f;

    public bool loop { get; }

    /// <summary>Whether this is the state named <paramref name="name"/> ("State" or "Layer.State").</summary>
    public bool IsName(string name) => Animator.StringToHash(name) is var h && (h == fullPathHash || h == shortNameHash);
}
