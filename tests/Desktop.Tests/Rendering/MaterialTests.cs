/*
 * Checks how a material is read from JSON, with its texture supplied by a callback, and how
 * renderers share or copy materials.
 */
using Slowfire.Engine;

namespace Slowfire.Desktop.Tests.Rendering;

public sealed class MaterialTests : EngineTestBase
{
    [Fact]
    public void Parse_ReadsColoursShaderTextureAndQueue()
    {
        var asked = new List<string>();
        var tex = new Engine.Texture2D(4, 4);
        var m = Engine.Material.Parse("""
            { "shader": "Unlit/Color", "color": "#FF800080", "emission": [0.1, 0.2, 0.3], "smoothness": 0.75, "mainTexture": "Entities/weapon/Textures/gun", "renderQueue": 3000 }
            """, "weapon", p => { asked.Add(p); return tex; });
        Assert.True(m.unlit);
        // The eight hex digits are red, green, blue, alpha: FF, 80, 00, 80 give 255, 128, 0, 128.
        Assert.Equal(Engine.Color.FromBytes(255, 128, 0, 128), m.color);
        Assert.Equal(new Engine.Color(0.1f, 0.2f, 0.3f), m.emissionColor);
        Assert.Equal(0.75f, m.smoothness);
        Assert.Same(tex, m.mainTexture);
        // The callback gets the path just as the JSON spells it, and is asked once.
        Assert.Equal(new[] { "Entities/weapon/Textures/gun" }, asked);
        Assert.True(m.IsTransparent);
        Assert.Throws<FormatException>(() => Engine.Material.Parse("""{ "color": "red-ish" }""", "bad"));
    }

    [Fact]
    public void RendererMaterial_IsAnOwnCopy_SharedMaterialIsNot()
    {
        var shared = new Engine.Material { color = Engine.Color.red };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = b.sharedMaterial = shared;
        // Reading material gives this renderer its own copy, so the blue doesn't reach b, which
        // still holds the shared red one. From then on a's sharedMaterial returns that copy too.
        a.material!.color = Engine.Color.blue;
        Assert.Equal(Engine.Color.red, b.sharedMaterial.color);
        Assert.Equal(Engine.Color.blue, a.sharedMaterial!.color);
        Assert.Same(a.material, a.material);
    }
}
