using System.Globalization;

namespace Slowfire.Engine;

/// <summary>
/// The persistent key-value store. Values live in memory with their type (int, float or string)
/// and are written to <c>&lt;dataDir&gt;/prefs.json</c> by <see cref="Save"/>, by the end-of-frame
/// autosave (<see cref="Tick"/>) about a second after the first unsaved change, and on
/// <see cref="Shutdown"/>. A save replaces the file atomically, so a crash leaves either the old
/// or the new complete file, and the folder is synced after the rename so the new name survives a power cut. A file that cannot be read is set aside as
/// prefs.json.corrupt-&lt;timestamp&gt; and the store starts empty. Before
/// <see cref="Initialize"/> the store is memory-only and <see cref="Save"/> writes nothing.
/// Main thread only.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    private const string TempSuffix = ".tmp";

    /// <summary>Seconds between the first unsaved change and the autosave that writes it.</summary>
    public const double AutosaveDelay = 1.0;

    private sealed class State
    {
        public readonly Dictionary<string, object> sValues = new(StringComparer.Ordinal);
        public string? sPath;
        public string? sTempPath;
        public string? sFolder;
        // kept between saves, so an autosave builds no text, arrays or tree of its own
        public readonly List<string> sKeys = new();
        public readonly System.Text.StringBuilder sText = new();
        public readonly Utf8Buffer sEncoded = new();
        public bool sDirty;
        public double sDirtySince = double.NaN;
    }

    private static State S => EngineRuntime.Slot<State>();

    /// <summary>Whether values changed since the last successful save.</summary>
    public static bool isDirty => S.sDirty;

    /// <summary>Loads the store from <paramref name="dataDir"/>, dropping whatever was in memory.</summary>
    public static void Initialize(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        Directory.CreateDirectory(dataDir);
        S.sValues.Clear();
        S.sDirty = false;
        S.sDirtySince = double.NaN;
        S.sPath = Path.Combine(dataDir, FileName);
        S.sTempPath = S.sPath + TempSuffix;
        S.sFolder = Path.GetDirectoryName(Path.GetFullPath(S.sPath))!;
        Load(S.sPath);
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        S.sValues.TryGetValue(CheckKey(key), out var v) && v is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        S.sValues.TryGetValue(CheckKey(key), out var v) && v is float f ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        S.sValues.TryGetValue(CheckKey(key), out var v) && v is string s ? s : defaultValue;

    public static void SetInt(string key, int value) => Store(key, value);

    /// <summary>Stores a finite float; NaN and infinities have no place in the file and are refused.</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Prefs hold finite floats only.");
        Store(key, value);
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Store(key, value);
    }

    public static bool HasKey(string key) => S.sValues.ContainsKey(CheckKey(key));

    public static void DeleteKey(string key)
    {
        if (S.sValues.Remove(CheckKey(key))) MarkDirty();
    }

    public static void DeleteAll()
    {
        if (S.sValues.Count == 0) return;
        S.sValues.Clear();
        MarkDirty();
    }

    /// <summary>Writes the store now when it has unsaved changes; false when the write failed (logged).</summary>
    public static bool Save()
    {
        if (!S.sDirty || S.sPath is null) return true;
        try
        {
            WriteAtomically(S, EncodeJson(S));
            S.sDirty = false;
            S.sDirtySince = double.NaN;
            return true;
        }
        catch (Exception e)
        {
            // Called from the frame loop's autosave: a failure is reported, never thrown, and the store stays usable.
            Log.Error($"Prefs could not be saved to {S.sPath}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// End-of-frame autosave, called by the game loop with the real time since start-up: saves once
    /// the oldest unsaved change is <see cref="AutosaveDelay"/> seconds old. A failed save waits
    /// another delay before it is tried again.
    /// </summary>
    public static void Tick(double realtimeSeconds)
    {
        if (!S.sDirty) return;
        if (double.IsNaN(S.sDirtySince)) S.sDirtySince = realtimeSeconds;
        if (realtimeSeconds - S.sDirtySince < AutosaveDelay) return;
        if (!Save()) S.sDirtySince = realtimeSeconds;
    }

    /// <summary>Saves unsaved changes; called when the application quits.</summary>
    public static void Shutdown() => Save();

    private static string CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    private static void Store(string key, object value)
    {
        CheckKey(key);
        if (S.sValues.TryGetValue(key, out var old) && old.Equals(value)) return;
        S.sValues[key] = value;
        MarkDirty();
    }

    private static void MarkDirty() => S.sDirty = true;

    /// <summary>The store as compact JSON, keys in ordinal order, as UTF-8 in the kept buffer.</summary>
    private static ReadOnlySpan<byte> EncodeJson(State s)
    {
        var keys = s.sKeys;
        keys.Clear();
        foreach (var key in s.sValues.Keys) keys.Add(key);
        keys.Sort(static (a, b) => string.CompareOrdinal(a, b));
        var sb = s.sText.Clear().Append('{');
        for (int k = 0; k < keys.Count; k++)
        {
            if (k > 0) sb.Append(',');
            JsonData.WriteString(sb, keys[k]);
            sb.Append(':');
            switch (s.sValues[keys[k]])
            {
                case int i: JsonData.AppendInteger(sb, i); break;
                case float f: JsonData.AppendDouble(sb, Widen(f)); break;
                case var text: JsonData.WriteString(sb, (string)text); break;
            }
        }
        sb.Append('}');
        return s.sEncoded.Encode(sb);
    }

    /// <summary>The float's shortest text widened, so 0.1f is written 0.1, not 0.10000000149011612.</summary>
    private static double Widen(float f)
    {
        Span<char> text = stackalloc char[16];
        f.TryFormat(text, out int n, "R", CultureInfo.InvariantCulture);
        return double.Parse(text[..n], CultureInfo.InvariantCulture);
    }

    private static void Load(string path)
    {
        if (!File.Exists(path)) return;
        JsonData doc;
        try
        {
            doc = JsonData.Parse(File.ReadAllText(path));
            if (!doc.IsObject) throw new FormatException($"the top level is {doc.GetJsonType()}, not an object");
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            SetAside(path, e.Message);
            return;
        }
        foreach (var (key, value) in doc.Members)
        {
            switch (value.GetJsonType())
            {
                case JsonType.Int: S.sValues[key] = (int)value; break;
                case JsonType.Double when float.IsFinite((float)value): S.sValues[key] = (float)value; break;
                case JsonType.Double: Log.Warning($"Prefs: ignored \"{key}\" in {path}: {(double)value} is beyond the float range"); break;
                case JsonType.String: S.sValues[key] = (string)value; break;
                default: Log.Warning($"Prefs: ignored \"{key}\" in {path}: a {value.GetJsonType()} is not a stored kind"); break;
            }
        }
    }

    private static void SetAside(string path, string reason)
    {
        string stamp = Clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            Log.Warning($"Prefs file {path} is unreadable ({reason}); moved to {aside}, starting with an empty store");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Prefs file {path} is unreadable ({reason}) and could not be moved aside ({e.Message}); starting with an empty store");
        }
    }

    private static void WriteAtomically(State s, ReadOnlySpan<byte> json)
    {
        // unbuffered: the bytes are already in one kept buffer
        using (var stream = new FileStream(s.sTempPath!, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            stream.Write(json);
            stream.Flush(flushToDisk: true);
        }
        File.Move(s.sTempPath!, s.sPath!, overwrite: true);
        // Without this a power cut right after the rename can bring back the old file, or none.
        FileSync.SyncDirectory(s.sFolder!);
    }
}
