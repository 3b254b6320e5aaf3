/*
 * Holds a scene's name, handle and ordered roots; World edits the root list directly, while
 * outside callers get a filtered copy that they can change without disturbing it.
 */
namespace Slowfire.Engine;

/// <summary>A loaded scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> mRoots = new();

    internal Scene(string name, int handle)
    {
        this.name = name;
        this.handle = handle;
    }

    public string name { get; }

    public int handle { get; }

    public bool isLoaded { get; internal set; } = true;

    public int rootCount => mRoots.Count;

    public GameObject[] GetRootGameObjects() => mRoots.Where(EngineObject.IsAlive).ToArray();

    public override string ToString() => name;
}
