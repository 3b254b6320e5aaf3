using System.Numerics;
using System.Text.Json;

namespace Slowfire.Engine;

/// <summary>
/// World settings: gravity, solver effort, default surface, which layer pairs collide and which layers
/// default ray casts skip. <see cref="Default"/> lets every layer collide; the game's choice lives in
/// Resources/Settings/physics.json and is applied with <see cref="Physics.ApplySettings"/>.
/// </summary>
public sealed class PhysicsSettings
{
    private readonly uint[] mCollides = new uint[32];

    public Vector3 gravity = new(0f, -9.81f, 0f);
    public int solverIterations = 8;
    public int relaxIterations = 4;
    public float defaultFriction = 0.6f;
    public float defaultRestitution;

    /// <summary>
    /// Whether every collision callback is handed the same <see cref="Collision"/>, filled anew for each contact, so
    /// contacts allocate nothing; a callback must then copy what it keeps. Off: a new object per delivery.
    /// </summary>
    public bool reuseCollisionCallbacks;

    /// <summary>Layers that a query with <see cref="Physics.DefaultRaycastLayers"/> leaves out.</summary>
    public int raycastIgnoredLayers = 1 << 2;

    public PhysicsSettings()
    {
        Array.Fill(mCollides, uint.MaxValue);
    }

    public static PhysicsSettings Default => new();

    /// <summary>The mask a query with <see cref="Physics.DefaultRaycastLayers"/> uses.</summary>
    public int defaultRaycastMask => ~raycastIgnoredLayers;

    public bool GetCollides(int layerA, int layerB) => (mCollides[layerA & 31] & (1u << (layerB & 31))) != 0;

    /// <summary>Sets whether two layers collide (symmetric).</summary>
    public void SetCollides(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (collide)
        {
            mCollides[layerA] |= 1u << layerB;
            mCollides[layerB] |= 1u << layerA;
        }
        else
        {
            mCollides[layerA] &= ~(1u << layerB);
            mCollides[layerB] &= ~(1u << layerA);
        }
    }

    /// <summary>The layers <paramref name="layer"/> collides with, as a mask.</summary>
    public int CollisionMask(int layer) => unchecked((int)mCollides[layer & 31]);

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer), "layer must be 0..31");
    }

    /// <summary>
    /// Reads the settings file. "layers" names layer numbers (they must agree with the engine's built-in ones
    /// or fill free slots); "collisions" maps a layer to the layers it collides with — a pair collides when
    /// neither side is listed or each listed side names the other; "raycastIgnored" lists the layers default
    /// ray casts skip. Members starting with "_" are notes. Unknown layer names are errors.
    /// </summary>
    public static PhysicsSettings FromJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        var s = new PhysicsSettings();
        if (root.TryGetProperty("layers", out var layers))
        {
            foreach (var p in layers.EnumerateObject())
            {
                if (!int.TryParse(p.Name, out int n) || n is < 0 or >= 32) throw new FormatException($"layer number '{p.Name}' is not 0..31");
                var name = p.Value.GetString() ?? throw new FormatException($"layer {n} needs a name");
                var existing = LayerMask.LayerToName(n);
                if (existing.Length > 0 && existing != name) throw new FormatException($"layer {n} is '{existing}' in the engine, not '{name}'");
                LayerMask.Define(n, name);
            }
        }
        if (root.TryGetProperty("gravity", out var g)) s.gravity = ReadVector(g);
        if (root.TryGetProperty("solverIterations", out var si)) s.solverIterations = si.GetInt32();
        if (root.TryGetProperty("relaxIterations", out var ri)) s.relaxIterations = ri.GetInt32();
        if (root.TryGetProperty("defaultFriction", out var f)) s.defaultFriction = f.GetSingle();
        if (root.TryGetProperty("defaultRestitution", out var r)) s.defaultRestitution = r.GetSingle();
        if (root.TryGetProperty("reuseCollisionCallbacks", out var reuse)) s.reuseCollisionCallbacks = reuse.GetBoolean();
        if (root.TryGetProperty("raycastIgnored", out var ign))
        {
            s.raycastIgnoredLayers = 0;
            foreach (var e in ign.EnumerateArray()) s.raycastIgnoredLayers |= 1 << Layer(e.GetString());
        }
        if (root.TryGetProperty("collisions", out var col))
        {
            var listed = new Dictionary<int, uint>();
            foreach (var p in col.EnumerateObject())
            {
                if (p.Name.StartsWith('_')) continue;
                uint mask = 0;
                foreach (var e in p.Value.EnumerateArray()) mask |= 1u << Layer(e.GetString());
                listed[Layer(p.Name)] = mask;
            }
            for (int a = 0; a < 32; a++)
                for (int b = 0; b < 32; b++)
                {
                    bool okA = !listed.TryGetValue(a, out var ma) || (ma & (1u << b)) != 0;
                    bool okB = !listed.TryGetValue(b, out var mb) || (mb & (1u << a)) != 0;
                    if (!(okA && okB)) s.mCollides[a] &= ~(1u << b);
                }
        }
        return s;
    }

    private static int Layer(string? name)
    {
        int l = name is null ? -1 : LayerMask.NameToLayer(name);
        return l >= 0 ? l : throw new FormatException($"unknown layer '{name}'");
    }

    private static Vector3 ReadVector(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw new FormatException("a vector needs three numbers");
        return new Vector3(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
    }
}
