using System.Globalization;

namespace Slowfire.Bench;

/// <summary>The benchmark's command line.</summary>
internal sealed class BenchOptions
{
    public const string Usage =
        "usage: Slowfire.Bench [--only startup,headless,window,physics,memory] [--level N] [--scene NAME] [--stress NAME]\n" +
        "                      [--home NAME] [--seed N] [--game PATH] [--rounds N] [--frames N] [--physics-steps N] [--autoplay-minutes M] [--soak-minutes M]";

    /// <summary>The level the real game is started at, with the bot playing, for the level frame budgets.</summary>
    public int Level { get; private set; } = 30;
    /// <summary>The bot's seed, so runs play the same game.</summary>
    public int Seed { get; private set; } = 1;
    /// <summary>A check scene measured instead of the real game's level (e.g. LevelStart30), or null.</summary>
    public string? Scene { get; private set; }
    /// <summary>The stress scene: 40 enemies and 300 bullets in flight.</summary>
    public string Stress { get; private set; } = "Stress";
    /// <summary>The scene whose first drawn frame ends start-up: the game's own start, which opens the home screen.</summary>
    public string Home { get; private set; } = "Startup";
    /// <summary>Start-ups of each program, taken in turn.</summary>
    public int Rounds { get; private set; } = 7;
    /// <summary>Frames of each frame run, the warm-up included.</summary>
    public int Frames { get; private set; } = 1320;
    public int PhysicsSteps { get; private set; } = 1500;
    /// <summary>Real minutes of the windowed autoplay whose peak memory is measured.</summary>
    public int AutoplayMinutes { get; private set; } = 5;
    /// <summary>Game minutes (at 1×) of the headless autoplay whose memory must stay flat.</summary>
    public int SoakMinutes { get; private set; } = 60;
    /// <summary>Another build of the game to measure (an older publish, for a before/after pair), or null for this checkout's.</summary>
    public string? Game { get; private set; }
    public string? Error { get; private set; }
    private HashSet<string>? mOnly;

    public bool Runs(string suite) => mOnly is null || mOnly.Contains(suite);

    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions();
        for (int i = 0; i < args.Length && o.Error is null; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Length) return args[++i];
                o.Error = $"{a} needs a value";
                return null;
            }
            int Number()
            {
                var v = Value();
                if (v is not null && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
                o.Error ??= $"{a} expects a positive whole number";
                return 0;
            }
            switch (a)
            {
                case "--only": o.mOnly = new HashSet<string>((Value() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal); break;
                case "--level": o.Level = Number(); break;
                case "--seed": o.Seed = Number(); break;
                case "--scene": o.Scene = Value() ?? o.Scene; break;
                case "--game": o.Game = Value(); break;
                case "--stress": o.Stress = Value() ?? o.Stress; break;
                case "--home": o.Home = Value() ?? o.Home; break;
                case "--rounds": o.Rounds = Number(); break;
                case "--frames": o.Frames = Number(); break;
                case "--physics-steps": o.PhysicsSteps = Number(); break;
                case "--autoplay-minutes": o.AutoplayMinutes = Number(); break;
                case "--soak-minutes": o.SoakMinutes = Number(); break;
                default: o.Error = $"unknown option {a}"; break;
            }
        }
        return o;
    }
}
