using System.Globalization;

namespace Slowfire.Engine;

/// <summary>
/// The application's configured values: assets/Resources/Settings/app.json, with overrides from
/// the host's flags and environment (<see cref="Set"/>), which win over the file whenever it is
/// loaded. Nested objects are reached by dotted keys ("services.baseUrl"); every value is kept in
/// its text form and converted on read. Values are never logged, since some are keys.
/// </summary>
public static class AppSettings
{
    /// <summary>Where the settings file lives, relative to the assets root.</summary>
    public static readonly string RelativePath = Path.Combine("Resources", "Settings", "app.json");

    private sealed class State
    {
        public readonly Dictionary<string, string> sFile = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> sOverrides = new(StringComparer.Ordinal);
    }

    private static State S => EngineRuntime.Slot<State>();

    /// <summary>Loads the settings file under the assets root.</summary>
    public static bool LoadDefault() => Load(Path.Combine(Application.dataPath, RelativePath));

    /// <summary>
    /// Replaces the file values with those of <paramref name="path"/> (a JSON object). A missing or
    /// malformed file leaves no file values and is logged; false then.
    /// </summary>
    public static bool Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        S.sFile.Clear();
        try
        {
            var doc = JsonData.Parse(File.ReadAllText(path));
            if (!doc.IsObject) throw new FormatException("the top level is not an object");
            Flatten(doc, "");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error($"Settings file {path} cannot be used: {e.Message}");
            S.sFile.Clear();
            return false;
        }
    }

    /// <summary>Overrides one value (a command-line flag or an environment variable).</summary>
    public static void Set(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        S.sOverrides[key] = value;
    }

    public static bool HasKey(string key) => TryGet(key, out _);

    public static string GetString(string key, string defaultValue = "") => TryGet(key, out var v) ? v : defaultValue;

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : defaultValue;

    /// <summary>"true"/"false" (any case) or "1"/"0"; anything else gives the default.</summary>
    public static bool GetBool(string key, bool defaultValue = false)
    {
        if (!TryGet(key, out var v)) return defaultValue;
        if (v == "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
        if (v == "0" || v.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        return defaultValue;
    }

    private static bool TryGet(string key, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return S.sOverrides.TryGetValue(key, out value!) || S.sFile.TryGetValue(key, out value!);
    }

    private static void Flatten(JsonData obj, string prefix)
    {
        foreach (var (name, value) in obj.Members)
        {
            string key = prefix + name;
            if (value.IsObject) Flatten(value, key + ".");
            else if (!value.IsNull) S.sFile[key] = value.ToString();
        }
    }
}
