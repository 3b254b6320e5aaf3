// TEMPORARY: stands in for the engine's resources until they land on main; removed then.
namespace Slowfire.Engine;
public class TextAsset { public string text = ""; }
public static class Resources
{
    public static Func<string, string?> Source = _ => null;
    public static T? Load<T>(string path) where T : class { var t = Source(path); return t == null ? null : new TextAsset { text = t } as T; }
    public static void UnloadAsset(object o) { }
}
public class Text : Component { public string text { get; set; } = ""; }
