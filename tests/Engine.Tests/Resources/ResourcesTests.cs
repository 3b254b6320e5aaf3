/*
 * Checks loading assets by a path relative to the Resources folder and without extension. The
 * requested type decides what a file becomes: raw text, a template object, a component on a
 * template's root, or a kind added through RegisterLoader. The tests write real files with
 * WriteResource, and a failed load shows as null plus a line in Errors, which the base class
 * collects. Caching, unloading and the lookup of component types by name are covered as well.
 */
using Slowfire.Engine;

namespace Slowfire.Engine.Tests;

public sealed class ResourcesTests : AssetTest
{
    /// <summary>A kind of asset the engine does not know, added the way audio or fonts add theirs.</summary>
    public sealed class Tone
    {
        public Tone(string pitch) => this.pitch = pitch;
        public string pitch { get; }
    }

    /// <summary>
    /// Its member is filled from a template by a path string, which works for a type like Tone once
    /// a loader for it is registered.
    /// </summary>
    public sealed class ToneUser : Component
    {
        public Tone? tone;
    }

    [Theory]
    [InlineData(".txt")]
    [InlineData(".json")]
    [InlineData(".csv")]
    [InlineData(".bytes")]
    public void Load_TextAsset_ReadsEachTextExtension(string ext)
    {
        WriteResource("Tables/Global" + ext, "\uFEFFid,value\n1,héllo");

        var asset = Resources.Load<TextAsset>("Tables/Global");

        Assert.NotNull(asset);
        Assert.Equal("id,value\n1,héllo", asset.text);
        Assert.Equal("Global", asset.name);
        Assert.Equal(File.ReadAllBytes(Path.Combine(AssetsDir, "Resources", "Tables", "Global" + ext)), asset.bytes);
    }

    [Fact]
    public void Load_MissingPath_ReturnsNullAndLogsThePath()
    {
        Assert.Null(Resources.Load<TextAsset>("Tables/Nothing"));
        Assert.Contains(Errors, e => e.Contains("'Tables/Nothing'"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Tables/../../secret")]
    [InlineData("./Tables/Global")]
    [InlineData("/etc/hostname")]
    [InlineData("Tables\\Global")]
    [InlineData("")]
    public void Load_PathOutsideOrMalformed_IsRejected(string path)
    {
        // Real files lie where several of these paths would lead: '../secret' from Resources
        // reaches this one. A null therefore comes from the path being refused, not from a missing
        // file.
        File.WriteAllText(Path.Combine(AssetsDir, "secret.txt"), "outside the resources folder");
        WriteResource("Tables/Global.txt", "inside");

        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Single(Errors);
    }

    [Fact]
    public void Load_SamePathTwice_IsCachedUntilUnloadAsset()
    {
        WriteResource("a.txt", "one");
        var first = Resources.Load<TextAsset>("a")!;
        Assert.Same(first, Resources.Load<TextAsset>("a"));

        File.WriteAllText(Path.Combine(AssetsDir, "Resources", "a.txt"), "two");
        // The file already holds the new text at this point, but it is read again because
        // unloading drops the cached asset; the old instance counts as dead afterwards.
        Resources.UnloadAsset(first);
        var second = Resources.Load<TextAsset>("a")!;

        Assert.False(EngineObject.IsAlive(first));
        Assert.Equal("two", second.text);
    }

    [Fact]
    public void UnloadUnusedAssets_AssetStillReferenced_IsHandedOutAgain()
    {
        WriteResource("a.txt", "one");
        // The local is used again after the unload, so the asset stays reachable throughout and
        // must keep its identity.
        var held = Resources.Load<TextAsset>("a")!;

        var op = Resources.UnloadUnusedAssets();

        // Done at once, with no frame run in between.
        Assert.True(op.isDone);
        Assert.Same(held, Resources.Load<TextAsset>("a"));
    }

    [Fact]
    public void Load_TypeDecidesBetweenTextAndTemplate_ForOneJsonFile()
    {
        WriteResource("Entities/Box.json", """{ "name": "Box" }""");

        Assert.Contains("\"Box\"", Resources.Load<TextAsset>("Entities/Box")!.text);
        // The text asset for this very path is cached by now and must not be handed out for a
        // different type.
        var template = Resources.Load<GameObject>("Entities/Box")!;
        Assert.True(template.IsAsset);
        Assert.Null(template.scene);
        Assert.Same(template, Resources.Load<GameObject>("Entities/Box"));
    }

    [Fact]
    public void Load_ComponentType_IsThatComponentOnTheTemplateRoot()
    {
        // The file gives no name, so the object is called after the file, 'Enemy'.
        WriteResource("Entities/Enemy.json", """{ "components": [ { "type": "Probe", "label": "grunt" } ] }""");
        WriteResource("Entities/Crate.json", "{}");

        var probe = Resources.Load<Probe>("Entities/Enemy");

        Assert.Equal("grunt", probe!.label);
        Assert.Equal("Enemy", probe.gameObject.name);
        Assert.Same(Resources.Load<GameObject>("Entities/Enemy"), probe.gameObject);
        // The crate's template exists but has no Probe on its root, so the load fails with an
        // error that names both path and type.
        Assert.Null(Resources.Load<Probe>("Entities/Crate"));
        Assert.Contains(Errors, e => e.Contains("'Entities/Crate'") && e.Contains("Probe"));
    }

    [Fact]
    public void RegisterLoader_NewKind_LoadsByPathAndFillsTemplateMembers()
    {
        var seen = new List<string>();
        // The loader gets the full path without extension and adds its own. Returning null means
        // that nothing was found, which Load reports as a missing path.
        Resources.RegisterLoader(full =>
        {
            seen.Add(full);
            return File.Exists(full + ".tone") ? new Tone(File.ReadAllText(full + ".tone")) : null;
        });
        WriteResource("Sounds/beep.tone", "A4");
        WriteResource("Entities/Speaker.json", """{ "components": [ { "type": "ToneUser", "tone": "Sounds/beep" } ] }""");

        var tone = Resources.Load<Tone>("Sounds/beep");
        var speaker = Resources.Load<GameObject>("Entities/Speaker")!;

        Assert.Equal("A4", tone!.pitch);
        // The path string in the template goes through the same cache as a direct load, so both
        // give one Tone.
        Assert.Same(tone, speaker.GetComponent<ToneUser>()!.tone);
        Assert.Equal(Path.Combine(AssetsDir, "Resources", "Sounds", "beep"), seen[0]);
        Assert.Null(Resources.Load<Tone>("Sounds/none"));
        Assert.Contains(Errors, e => e.Contains("'Sounds/none'"));
    }

    [Fact]
    public void ComponentTypes_Resolve_ShortAndFullNames()
    {
        Assert.Equal(typeof(Probe), ComponentTypes.Resolve("Probe"));
        Assert.Equal(typeof(Probe), ComponentTypes.Resolve("Slowfire.Engine.Tests.Probe"));
        Assert.Equal(typeof(RectTransform), ComponentTypes.Resolve("RectTransform"));
        Assert.Null(ComponentTypes.Resolve("NoSuchComponent"));
        // The class exists but is not a component, so its name does not resolve.
        Assert.Null(ComponentTypes.Resolve("ProbeSettings"));
    }
}
