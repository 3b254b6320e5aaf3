using System.Numerics;

namespace Slowfire.Engine.Tests.Physics;

/// <summary>A fresh engine with the game's 0.016 s step and helpers to build small scenes.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected const float Step = 0.016f;

    protected PhysicsTest()
    {
        Time.fixedDeltaTime = Step;
    }

    /// <summary>Runs whole frames of one fixed step each, for <paramref name="seconds"/> of game time.</summary>
    protected static void Simulate(float seconds)
    {
        int n = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < n; i++) GameLoop.Step(Step);
    }

    /// <summary>A static floor whose top is at y = 0.</summary>
    protected static GameObject Floor(string name = "Floor")
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0, -0.5f, 0);
        go.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        return go;
    }

    protected static Rigidbody DynamicBox(string name, Vector3 position, float mass = 1f, float size = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(size);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    protected static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException(relative);
    }

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");
    }
}
