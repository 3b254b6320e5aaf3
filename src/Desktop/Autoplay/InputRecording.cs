using System.Globalization;
using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Desktop.Autoplay;

/// <summary>What changed at the start of one frame: its frame time, the game view's size, the input state.</summary>
internal sealed record RecordedFrame(int Frame, float? FrameTime, (int Width, int Height)? ScreenSize, InputSnapshot? Input);

/// <summary>
/// A recorded run, one JSON object a line: a header (seed, command line, start moment, device id, the prefs the
/// run started from), then a line for each frame on which the input, the frame time or the view size changed,
/// and an end line with the last frame. The lines are written as the run goes, so a run that crashed still
/// leaves a file that replays up to the crash.
/// </summary>
internal sealed class InputRecording
{
    public const string Kind = "Slowfire input recording";
    public const int Version = 1;

    public int Seed { get; init; }
    public DateTime StartUtc { get; init; }
    public IReadOnlyList<string> Args { get; init; } = [];
    public string? DeviceId { get; init; }
    /// <summary>The prefs document the run started from (an object; empty for a first start).</summary>
    public JsonData Prefs { get; init; } = JsonData.NewObject();
    public List<RecordedFrame> Frames { get; } = new();
    /// <summary>The last frame the run stepped; null when the run ended without writing its end line.</summary>
    public int? EndFrame { get; set; }

    /// <summary>The last frame the recording knows of.</summary>
    public int LastFrame => EndFrame ?? (Frames.Count > 0 ? Frames[^1].Frame : 0);

    public JsonData HeaderJson()
    {
        var h = JsonData.NewObject();
        h["recording"] = Kind;
        h["version"] = Version;
        h["seed"] = Seed;
        h["startUtc"] = StartUtc.ToString("o", CultureInfo.InvariantCulture);
        var args = JsonData.NewArray();
        foreach (var a in Args) args.Add(a);
        h["args"] = args;
        h["deviceId"] = DeviceId;
        h["prefs"] = Prefs;
        return h;
    }

    public static JsonData FrameJson(RecordedFrame f)
    {
        var line = JsonData.NewObject();
        line["f"] = f.Frame;
        if (f.FrameTime is float dt) line["dt"] = dt;
        if (f.ScreenSize is var (w, h))
        {
            line["w"] = w;
            line["h"] = h;
        }
        if (f.Input is { } s)
        {
            line["x"] = s.MousePosition.X;
            line["y"] = s.MousePosition.Y;
            line["b"] = s.MouseButtons;
            if (s.KeysDown.Count > 0)
            {
                var keys = JsonData.NewArray();
                foreach (var k in s.KeysDown.OrderBy(k => k)) keys.Add(k.ToString());
                line["k"] = keys;
            }
            if (s.Scroll != Vector2.Zero)
            {
                var scroll = JsonData.NewArray();
                scroll.Add(s.Scroll.X);
                scroll.Add(s.Scroll.Y);
                line["s"] = scroll;
            }
        }
        return line;
    }

    public static JsonData EndJson(int lastFrame)
    {
        var line = JsonData.NewObject();
        line["f"] = lastFrame;
        line["end"] = true;
        return line;
    }

    /// <summary>Reads a recording; a file that is not one throws <see cref="FormatException"/> saying which line is wrong.</summary>
    public static InputRecording Load(string path)
    {
        using var reader = new StreamReader(path);
        string? first = reader.ReadLine();
        if (first is null) throw new FormatException("the file is empty");
        InputRecording rec;
        try
        {
            rec = FromHeader(JsonData.Parse(first));
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or InvalidCastException or KeyNotFoundException)
        {
            throw new FormatException($"line 1 is not a recording header: {e.Message}");
        }
        int lineNo = 1, lastFrame = 0;
        for (string? text = reader.ReadLine(); text is not null; text = reader.ReadLine())
        {
            lineNo++;
            if (text.Length == 0) continue;
            try
            {
                var line = JsonData.Parse(text);
                int frame = (int)line["f"];
                if (frame < lastFrame) throw new FormatException($"frame {frame} comes after frame {lastFrame}");
                lastFrame = frame;
                if (line.ContainsKey("end"))
                {
                    rec.EndFrame = frame;
                    break;
                }
                rec.Frames.Add(ParseFrame(line, frame));
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or InvalidCastException or KeyNotFoundException or ArgumentException)
            {
                throw new FormatException($"line {lineNo}: {e.Message}");
            }
        }
        return rec;
    }

    private static InputRecording FromHeader(JsonData h)
    {
        if (!h.IsObject || !h.ContainsKey("recording") || (string)h["recording"] != Kind) throw new InvalidOperationException($"it does not start with \"recording\": \"{Kind}\"");
        int version = (int)h["version"];
        if (version != Version) throw new InvalidOperationException($"version {version} is not {Version}");
        var args = new List<string>();
        foreach (var a in h["args"]) args.Add((string)a);
        var prefs = h.TryGetValue("prefs", out var p) && p.IsObject ? p : JsonData.NewObject();
        return new InputRecording
        {
            Seed = (int)h["seed"],
            StartUtc = DateTime.Parse((string)h["startUtc"], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime(),
            Args = args,
            DeviceId = h.TryGetValue("deviceId", out var id) && id.IsString ? (string)id : null,
            Prefs = prefs,
        };
    }

    private static RecordedFrame ParseFrame(JsonData line, int frame)
    {
        float? dt = line.TryGetValue("dt", out var d) ? (float)d : null;
        if (dt is float t && (!float.IsFinite(t) || t < 0)) throw new FormatException($"frame time {t} is not a non-negative number");
        (int, int)? size = line.ContainsKey("w") ? ((int)line["w"], (int)line["h"]) : null;
        InputSnapshot? input = null;
        if (line.ContainsKey("b"))
        {
            var keys = new HashSet<KeyCode>();
            if (line.TryGetValue("k", out var ks))
                foreach (var k in ks) keys.Add(Enum.Parse<KeyCode>((string)k));
            var scroll = line.TryGetValue("s", out var s) ? new Vector2((float)s[0], (float)s[1]) : Vector2.Zero;
            input = new InputSnapshot(new Vector2((float)line["x"], (float)line["y"]), (int)line["b"], keys, scroll);
        }
        return new RecordedFrame(frame, dt, size, input);
    }
}
