using Slowfire.App;
using Slowfire.Engine;

namespace Slowfire.Retention;

/// <summary>
/// An in-memory key-value store held as one JSON object, typed like the persistent store. It touches no file:
/// callers persist <see cref="ToJson"/> and restore it with <see cref="Serialize(string)"/>.
/// A getter never fails on a wrong kind; it returns its default.
/// </summary>
public static class KdPlayerPrefs
{
    private sealed class Statics
    {
        public JsonData sJsonRoot = new();
    }

    private static Statics S => GameRuntime.Slot<Statics>();

    /// <summary>The whole store; unset until first written or loaded, then a JSON object.</summary>
    public static JsonData sJsonRoot { get => S.sJsonRoot; set => S.sJsonRoot = value; }

    public static int GetInt(string key) => GetInt(key, 0);

    /// <summary>The value when it is a 32-bit integer; a 64-bit integer, a double or a null gives the default.</summary>
    public static int GetInt(string key, int defaultValue) =>
        sJsonRoot.TryGetValue(key, out JsonData? v) && v.IsInt ? (int)v : defaultValue;

    public static float GetFloat(string key) => GetFloat(key, 0f);

    /// <summary>The value narrowed to single precision when it is a double; an integer gives the default.</summary>
    public static float GetFloat(string key, float defaultValue) =>
        sJsonRoot.TryGetValue(key, out JsonData? v) && v.IsDouble ? (float)v : defaultValue;

    public static string GetString(string key) => GetString(key, string.Empty);

    public static string GetString(string key, string defaultValue) =>
        sJsonRoot.TryGetValue(key, out JsonData? v) && v.IsString ? (string)v : defaultValue;

    public static void SetInt(string key, int value) => sJsonRoot[key] = new JsonData(value);

    /// <summary>Stored as a double (the float widened).</summary>
    public static void SetFloat(string key, float value) => sJsonRoot[key] = new JsonData((double)value);

    public static void SetString(string key, string value) => sJsonRoot[key] = new JsonData(value);

    /// <summary>The value of a present key becomes null (the key stays and is written as a null member); an absent key stays absent.</summary>
    public static void DeleteKey(string key)
    {
        if (sJsonRoot.ContainsKey(key)) sJsonRoot[key] = JsonData.Null;
    }

    public static void Clear() => sJsonRoot.Clear();

    /// <summary>Compact JSON, members in the order their keys were first set; "{}" for a store never used.</summary>
    public static string ToJson() => sJsonRoot.ToJson();

    /// <summary>Replaces the whole store with the parsed text; text that is not JSON throws and leaves the store as it was.</summary>
    public static void Serialize(string json) => sJsonRoot = JsonData.Parse(json);

    /// <summary>Makes <paramref name="jsonData"/> the whole store, shared with the caller rather than copied.</summary>
    public static void Serialize(JsonData jsonData)
    {
        ArgumentNullException.ThrowIfNull(jsonData);
        sJsonRoot = jsonData;
    }
}
