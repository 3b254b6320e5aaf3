using System.Globalization;

namespace Slowfire.Desktop;

/// <summary>The command line of the desktop host. <see cref="Parse"/> never exits the process; the caller acts on <see cref="Error"/> and <see cref="ShowHelp"/>.</summary>
public sealed class HostOptions
{
    /// <summary>The scene holding the application root, which opens the game through the loading cover.</summary>
    public const string DefaultScene = "Startup";

    public bool Headless { get; private set; }
    /// <summary>Frames to run before exiting; null runs until the window closes (headless: <see cref="DefaultHeadlessFrames"/>).</summary>
    public int? Frames { get; private set; }
    public string? Scene { get; private set; }
    public string? ScreenshotFile { get; private set; }
    public int ScreenshotFrame { get; private set; } = 30;
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public string? DataDir { get; private set; }
    public string? Language { get; private set; }
    public string? ServicesUrl { get; private set; }
    public int? Seed { get; private set; }
    /// <summary>Print the first-frame line and the steady-state frame figures (see <see cref="FrameStats"/>).</summary>
    public bool Stats { get; private set; }
    /// <summary>Draw as fast as the machine allows: no vertical sync, no frame cap.</summary>
    public bool Uncapped { get; private set; }
    /// <summary>Smooth edges by drawing the game view at twice its size and filtering it down (costs frame rate).</summary>
    public bool Supersample { get; private set; }
    /// <summary>A bot plays the game through pointer events.</summary>
    public bool Autoplay { get; private set; }
    /// <summary>With <see cref="Autoplay"/>: levels to win before the bot goes home and the run ends.</summary>
    public int? Levels { get; private set; }
    /// <summary>With <see cref="Autoplay"/>: the level on which the bot lets itself be hit once and takes the continue.</summary>
    public int? AutoplayDeathLevel { get; private set; }
    /// <summary>With <see cref="Autoplay"/>: real seconds the bot takes to react to a bullet (default a quick person's).</summary>
    public float? AutoplayReaction { get; private set; }
    /// <summary>File to write the run's seed, options and input events to.</summary>
    public string? RecordFile { get; private set; }
    /// <summary>A recording whose input is fed back instead of the mouse.</summary>
    public string? ReplayFile { get; private set; }
    public bool ShowHelp { get; private set; }
    /// <summary>Why the arguments were refused, or null when they were fine.</summary>
    public string? Error { get; private set; }

    public const int DefaultHeadlessFrames = 600;

    public static readonly string HelpText = string.Join(Environment.NewLine,
        "Slowfire — usage: Slowfire [options]",
        "  --headless               run without a window or sound device, fixed 1/60 s frames",
        "  --frames N               run N frames, then exit (headless default 600)",
        "  --scene NAME             start in scene NAME (default " + DefaultScene + ")",
        "  --screenshot FILE        write a PNG of the window to FILE, then exit",
        "  --screenshot-frame N     frame to take the screenshot at (default 30)",
        "  --size WxH               window size in pixels (default 540x960)",
        "  --data-dir DIR           folder for saved data and logs",
        "  --lang NAME              language to show (e.g. English, Chinese)",
        "  --services URL           base address of the publisher services",
        "  --seed N                 seed for random numbers",
        "  --stats                  print the first-frame line and frame, memory and allocation figures",
        "  --uncapped               no vertical sync or frame cap (to measure frame rates)",
        "  --supersample            draw at twice the size and filter down: smoother, slower",
        "  --autoplay               a bot plays (window or --headless); one line per level, exit code 5 on an error line",
        "  --levels N               with --autoplay: stop after N levels won, back on the home screen",
        "  --autoplay-death N       with --autoplay: on level N the bot walks into fire once and takes the continue",
        "  --autoplay-reaction S    with --autoplay: seconds the bot takes to react to a bullet (default 0.25)",
        "  --record FILE            write the seed, options and every input event to FILE",
        "  --replay FILE            play a recording back (its seed, options and input) instead of the mouse",
        "  --help                   show this text");

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new HostOptions();
        for (int i = 0; i < args.Count && o.Error is null; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && args[i + 1].Length > 0 && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                o.Error = $"{a} needs a value";
                return null;
            }
            int? Number(int min)
            {
                var v = Value();
                if (v is null) return null;
                if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min) return n;
                o.Error = $"{a} expects a whole number of at least {min}, got \"{v}\"";
                return null;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--stats": o.Stats = true; break;
                case "--uncapped": o.Uncapped = true; break;
                case "--supersample": o.Supersample = true; break;
                case "--frames": o.Frames = Number(0); break;
                case "--scene": o.Scene = Value(); break;
                case "--screenshot": o.ScreenshotFile = Value(); break;
                case "--screenshot-frame": if (Number(1) is int f) o.ScreenshotFrame = f; break;
                case "--size": o.ParseSize(Value()); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--lang": o.Language = Value(); break;
                case "--services": o.ParseServices(Value()); break;
                case "--seed":
                    var s = Value();
                    if (s is null) break;
                    if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) o.Seed = seed;
                    else o.Error = $"--seed expects a whole number, got \"{s}\"";
                    break;
                case "--autoplay": o.Autoplay = true; break;
                case "--levels": o.Levels = Number(1); break;
                case "--autoplay-death": o.AutoplayDeathLevel = Number(1); break;
                case "--autoplay-reaction":
                    var r = Value();
                    if (r is null) break;
                    if (float.TryParse(r, NumberStyles.Float, CultureInfo.InvariantCulture, out float react) && react >= 0 && react <= 5) o.AutoplayReaction = react;
                    else o.Error = $"--autoplay-reaction expects seconds from 0 to 5, got \"{r}\"";
                    break;
                case "--record": o.RecordFile = Value(); break;
                case "--replay": o.ReplayFile = Value(); break;
                default: o.Error = $"unknown option \"{a}\" (see --help)"; break;
            }
        }
        if (o.Error is null && o.Headless && o.ScreenshotFile is not null) o.Error = "--screenshot needs a window; drop --headless";
        if (o.Error is null) o.Error = o.SessionConflict();
        return o;
    }

    /// <summary>Why the autoplay, record and replay flags cannot go together, or null.</summary>
    private string? SessionConflict()
    {
        if (ReplayFile is not null && (Autoplay || RecordFile is not null)) return "--replay plays a recording's own input; drop --autoplay and --record";
        if (ReplayFile is not null && Seed is not null) return "--replay uses the recording's seed; drop --seed";
        if (!Autoplay && Levels is not null) return "--levels needs --autoplay";
        if (!Autoplay && AutoplayDeathLevel is not null) return "--autoplay-death needs --autoplay";
        if (!Autoplay && AutoplayReaction is not null) return "--autoplay-reaction needs --autoplay";
        return null;
    }

    /// <summary>The options of a recorded run, played back: its scene, language, size and seed, with this run's window and measuring choices and data folder.</summary>
    internal HostOptions ForReplay(HostOptions recorded, string dataDir, int seed) => new()
    {
        Headless = Headless,
        Frames = Frames,
        Scene = recorded.Scene,
        Width = recorded.Width,
        Height = recorded.Height,
        DataDir = dataDir,
        Language = recorded.Language,
        ServicesUrl = recorded.ServicesUrl,
        Seed = seed,
        ReplayFile = ReplayFile,
        Stats = Stats,
        Uncapped = Uncapped,
        Supersample = Supersample,
    };

    /// <summary>The same options with a seed, for a run that must repeat.</summary>
    internal HostOptions WithSeed(int seed)
    {
        var o = (HostOptions)MemberwiseClone();
        o.Seed = seed;
        return o;
    }

    private void ParseSize(string? v)
    {
        if (v is null) return;
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h)
            && w >= 64 && h >= 64 && w <= 8192 && h <= 8192)
        {
            Width = w;
            Height = h;
        }
        else Error = $"--size expects WxH between 64 and 8192 pixels, got \"{v}\"";
    }

    private void ParseServices(string? v)
    {
        if (v is null) return;
        if (Uri.TryCreate(v, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)) ServicesUrl = v.TrimEnd('/');
        else Error = $"--services expects an http or https address, got \"{v}\"";
    }
}
