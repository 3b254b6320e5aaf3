using System.Globalization;

namespace Slowfire.Engine;

/// <summary>
/// The engine's own analytics service. Each custom event is recorded as one JSON line
/// {"time", "name", "params"} in <see cref="FileName"/> in the persistent data folder, parameters in the order
/// given; when the file would grow past <see cref="maxFileBytes"/> it is moved aside as analytics.1.jsonl
/// (older ones shift up, <see cref="KeptOldFiles"/> are kept), so a run's events can be read afterwards.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.jsonl";
    public const int KeptOldFiles = 3;
    private const long DefaultMaxFileBytes = 1L << 20;

    private sealed class State
    {
        public bool sWriteFailureLogged;
        public long maxFileBytes = DefaultMaxFileBytes;
    }

    private static State S => EngineRuntime.Slot<State>();

    /// <summary>Size at which the file is rotated.</summary>
    public static long maxFileBytes { get => S.maxFileBytes; set => S.maxFileBytes = value; }

    /// <summary>The current event file.</summary>
    public static string filePath => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>
    /// Records one event. Parameter values keep their JSON kind (integers, numbers, booleans, texts, null);
    /// any other value is recorded by its text form. <paramref name="eventData"/> may be null.
    /// </summary>
    public static AnalyticsResult CustomEvent(string eventName, IReadOnlyDictionary<string, object>? eventData = null)
    {
        if (string.IsNullOrEmpty(eventName)) return AnalyticsResult.InvalidData;

        var line = JsonData.NewObject();
        line["time"] = Clock.UtcNow.ToString("o", CultureInfo.InvariantCulture);
        line["name"] = eventName;
        if (eventData is null) line["params"] = JsonData.Null;
        else
        {
            var ps = JsonData.NewObject();
            foreach (var (key, value) in eventData) ps[key] = ToJson(value);
            line["params"] = ps;
        }
        return Append(line.ToJson() + "\n");
    }

    private static JsonData ToJson(object? value) => value switch
    {
        null => JsonData.Null,
        bool b => b,
        int i => i,
        short s => (int)s,
        byte u => (int)u,
        long l => l,
        // Through the shortest round-trip text, so 5.1f is recorded as 5.1, not 5.099999904632568.
        float f => double.Parse(f.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture),
        double d => d,
        string s => s,
        IFormattable fmt => fmt.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    private static AnalyticsResult Append(string line)
    {
        try
        {
            string path = filePath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > 0 && info.Length + line.Length > maxFileBytes) Rotate(path);
            File.AppendAllText(path, line);
            S.sWriteFailureLogged = false;
            return AnalyticsResult.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!S.sWriteFailureLogged) Log.Warning($"Analytics: events cannot be written: {e.Message}");
            S.sWriteFailureLogged = true;
            return AnalyticsResult.WriteFailed;
        }
    }

    private static void Rotate(string path)
    {
        string Old(int n) => Path.Combine(Path.GetDirectoryName(path)!, $"analytics.{n}.jsonl");
        File.Delete(Old(KeptOldFiles));
        for (int n = KeptOldFiles - 1; n >= 1; n--)
            if (File.Exists(Old(n))) File.Move(Old(n), Old(n + 1));
        File.Move(path, Old(1));
    }
}
