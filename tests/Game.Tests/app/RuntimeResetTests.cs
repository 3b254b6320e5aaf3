using System.CodeDom.Compiler;
using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Slowfire.App;
using Slowfire.Audio;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Testing;

namespace Slowfire.Game.Tests.App;

public sealed class RuntimeResetTests : GameTest
{
    // Static fields that may live outside the reset holders. Everything here is the same in every run, or owned
    // by the process rather than by a run; anything else belongs in an EngineRuntime or GameRuntime holder.
    private static readonly FrozenSet<string> Allowed = new[]
    {
        // the holders' own home
        "RuntimeSlots`1", "RuntimeSlots`1+Cache`1",
        // reflection caches over the loaded assemblies: the same answer in every run
        "Cloner.sFields", "ComponentTypes.sCache", "ComponentTypes.sReferencesLoaded", "MethodCache.Cache", "TemplateReader.sMembers",
        // lookup tables filled once where they are declared
        "Crc32.sTable", "ImageConversion.sCrcTable", "Perlin.P", "RagdollBuilder.HumanoidBones", "Resources.TextExtensions",
        "ContentCheck", "SimulatedAdCard.Games", "SimulatedPlugin.None", "SimulatedPlugin.OneString", "MegaNumber.pow1000",
        // process-wide: one connection pool, a stateless measurer, and the host GPU cache's release hooks,
        // which the host subscribes for its own lifetime and unsubscribes itself
        "WebRequest.sClient", "TextMetrics.sFallback", "Mesh.Destroyed", "Texture2D.Destroyed", "RenderTexture.Released",
    }.ToFrozenSet();

    [Fact]
    public void MutableStaticFields_LiveOnlyInResetHolders()
    {
        var outside = new List<string>();
        foreach (var assembly in new[] { typeof(EngineRuntime).Assembly, typeof(GameRuntime).Assembly })
            foreach (var type in assembly.GetTypes().Where(t => !IsGenerated(t)))
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsLiteral || (field.IsInitOnly && IsImmutable(field.FieldType, 0))) continue;
                    string owner = ShortName(type), name = $"{owner}.{MemberName(field)}";
                    if (!Allowed.Contains(owner) && !Allowed.Contains(name)) outside.Add(name);
                }
        Assert.True(outside.Count == 0,
            "static state outside the reset holders (move it into a GameRuntime/EngineRuntime holder): " + string.Join(", ", outside));
    }

    [Fact]
    public void SeededSession_RunTwiceWithResetBetween_WritesTheSameAnalyticsLines()
    {
        using var first = new TempDirectory();
        using var second = new TempDirectory();
        var lines = RunSession(first.Path);
        Assert.True(lines.Length >= 8, $"the session wrote {lines.Length} events");

        Assert.Equal(lines, RunSession(second.Path));
    }

    /// <summary>A short seeded run through many subsystems, each of which leaves a trace in the events it records.</summary>
    private static string[] RunSession(string dataDir)
    {
        EngineRuntime.ResetForTests(dataDir);
        GameRuntime.Reset();
        Application.SetDataPath(null);
        Clock.Set(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc));
        Rng.InitState(7);
        Time.fixedDeltaTime = 0.016f;

        new GameObject("ground").AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(Rng.Range(-1f, 1f), 4f, 0f);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        new GameObject("probe").AddComponent<SessionProbe>().ball = ball.transform;

        for (int i = 0; i < 240; i++) GameLoop.Step(1f / 60f);
        return File.ReadAllLines(Analytics.filePath);
    }

    private sealed class SessionProbe : Behaviour
    {
        public Transform ball = null!;
        private float mFade = 1f;
        private int mTicks;

        protected override void Start()
        {
            Tween.To(() => mFade, v => mFade = v, 0f, 3f, this);
            InvokeRepeating(nameof(Tick), 0.25f, 0.5f);
            Prefs.SetInt("launches", Prefs.GetInt("launches") + 1);
        }

        private void Tick()
        {
            mTicks++;
            Analytics.CustomEvent("probe", new Dictionary<string, object>
            {
                ["frame"] = Time.frameCount,
                ["time"] = Math.Round(Time.timeAsDouble, 4),
                ["draw"] = Rng.Range(0, 1000),
                ["object"] = new GameObject("marker").GetInstanceID(),
                ["scene"] = SceneManager.GetActiveScene().handle,
                ["ballY"] = MathF.Round(ball.position.Y, 3),
                ["fade"] = MathF.Round(mFade, 3),
                ["sound"] = Sound2D.PlayEffect("Sounds/click_alt"),
                ["maxLevel"] = GlobalTemplate.Tem("MaxLevel")?.value ?? -1f,
                ["launches"] = Prefs.GetInt("launches"),
                ["ticks"] = mTicks,
            });
        }
    }

    private static bool IsGenerated(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.IsDefined(typeof(GeneratedCodeAttribute))) return true;
        return false;
    }

    /// <summary>Whether a read-only field of this type can never change: values made of such parts, texts, delegates, frozen collections.</summary>
    private static bool IsImmutable(Type t, int depth)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(object) || t == typeof(Type)
            || t == typeof(Assembly) || t == typeof(Regex) || typeof(Delegate).IsAssignableFrom(t)) return true;
        if (t.IsGenericType)
        {
            var d = t.GetGenericTypeDefinition();
            if (d == typeof(FrozenDictionary<,>) || d == typeof(FrozenSet<>) || d == typeof(ImmutableArray<>)) return true;
        }
        return t.IsValueType && depth < 4
            && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => IsImmutable(f.FieldType, depth + 1));
    }

    private static string ShortName(Type t) => string.IsNullOrEmpty(t.Namespace) ? t.FullName! : t.FullName![(t.Namespace.Length + 1)..];

    // An auto-property's backing field is reported by the property's name.
    private static string MemberName(FieldInfo f) => f.Name.StartsWith('<') && f.Name.Contains(">k__") ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
}
