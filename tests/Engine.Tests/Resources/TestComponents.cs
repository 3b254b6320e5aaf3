using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Engine.Tests;

public enum Mood { Calm, Angry }

/// <summary>Plain data inside a component, filled member by member from a template.</summary>
public sealed class ProbeSettings
{
    public int a;
    public Vector3 b;
}

/// <summary>A component with one member of each kind a template can set; records its lifecycle calls.</summary>
public sealed class Probe : Behaviour
{
    public static readonly List<string> Calls = new();

    public float speed;
    public int count;
    public long big;
    public byte small;
    public bool flag;
    public string label = "";
    public Mood mood;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Quaternion rawTurn = Quaternion.Identity;
    public Color tint;
    public Color tintArray;
    public Rect area;
    public LayerMask mask;
    public List<int> numbers = new();
    public string[] words = Array.Empty<string>();
    public int? maybe;
    public ProbeSettings settings = new();
    private float mHidden = 0f;
    public float Range { get; set; }

    public TextAsset? text;
    public GameObject? prefab;
    public Probe? prefabProbe;
    public GameObject? target;
    public Transform? targetTransform;
    public Probe? other;
    public Transform[] bones = Array.Empty<Transform>();

    public float Hidden => mHidden;

    protected internal override void Awake() => Calls.Add($"Awake {name} other={other?.name ?? "-"}");

    protected internal override void OnEnable() => Calls.Add($"OnEnable {name}");

    protected internal override void OnDestroy() => Calls.Add($"OnDestroy {name}");
}

/// <summary>Finds a sibling root by name when it wakes, to show every root is in place before the first Awake.</summary>
public sealed class RootFinder : Behaviour
{
    public string lookFor = "";
    public GameObject? found;

    protected internal override void Awake() => found = GameObject.Find(lookFor);
}
