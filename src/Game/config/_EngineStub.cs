// TEMPORARY: stands in for the engine's resources and application info until they land on main; removed then.
namespace Slowfire.Engine;
public enum SystemLanguage { English, Chinese, ChineseSimplified, ChineseTraditional, German }
public static class Application { public static SystemLanguage systemLanguage = SystemLanguage.English; }
public class TextAsset { public string text = ""; }
public static class Resources
{
    public static Func<string, string?> Source = _ => null;
    public static T? Load<T>(string path) where T : class { var t = Source(path); return t == null ? null : new TextAsset { text = t } as T; }
    public static void UnloadAsset(object o) { }
}
