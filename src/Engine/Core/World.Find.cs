/*
 * Searches the scenes' roots and the trees below them, parents before children. AllLiveObjects
 * does the walk lazily, while the caller enumerates, and the tag, type and plain-name searches
 * filter what it yields; a name with a slash is followed as a path instead.
 */
namespace Slowfire.Engine;

/// <summary>Finding live objects by name, tag and component type.</summary>
internal static partial class World
{
    public static IEnumerable<GameObject> AllLiveObjects(bool includeInactive)
    {
        foreach (var s in AllScenes())
            foreach (var r in s.mRoots.ToArray())
                foreach (var t in Subtree(r.transform))
                {
                    var go = t.gameObject;
                    // Checked as each is reached, since the caller may have destroyed it during
                    // the walk.
                    if (go.IsDestroyed) continue;
                    if (!includeInactive && !go.activeInHierarchy) continue;
                    yield return go;
                }
    }

    public static GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // /Ship/Gun/Tip becomes Ship, which must name an active root, and Gun/Tip, which
            // Transform.Find follows below it.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var s in AllScenes())
                foreach (var r in s.mRoots)
                {
                    if (r.name != parts[0] || !r.activeInHierarchy) continue;
                    var t = parts.Length == 1 ? r.transform : r.transform.Find(parts[1]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        return AllLiveObjects(false).FirstOrDefault(g => g.name == name);
    }

    public static IEnumerable<GameObject> FindWithTag(string tag) => AllLiveObjects(false).Where(g => g.tag == tag);

    public static IEnumerable<T> FindObjectsOfType<T>(bool includeInactive) where T : Component =>
        AllLiveObjects(includeInactive).SelectMany(g => g.GetComponents<T>());
}
