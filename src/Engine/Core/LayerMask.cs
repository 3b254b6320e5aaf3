namespace Slowfire.Engine;

/// <summary>Layer names and numbers, and bit masks over them.</summary>
public struct LayerMask
{
    // Built-in names; physics settings may name more slots.
    private sealed class State
    {
        public readonly string?[] sNames = new string?[32];

        public State()
        {
            sNames[0] = "Default";
            sNames[1] = "TransparentFX";
            sNames[2] = "Ignore Raycast";
            sNames[4] = "Water";
            sNames[5] = "UI";
            sNames[8] = "Player";
            sNames[9] = "Gun";
            sNames[10] = "DropItem";
            sNames[11] = "Enemy";
            sNames[12] = "Ragdoll";
            sNames[13] = "Bullet";
            sNames[14] = "Block";
        }
    }

    private static State S => EngineRuntime.Slot<State>();

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>The layer number of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName)
    {
        for (int i = 0; i < 32; i++)
            if (S.sNames[i] == layerName) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? S.sNames[layer] ?? "" : "";

    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Names a free layer slot (settings may add layers).</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer));
        S.sNames[layer] = name;
    }
}
