namespace Slowfire.Bench;

/// <summary>The measurements, each adding its budgets to the table.</summary>
internal sealed class Suites
{
    private static readonly TimeSpan FrameRunTimeout = TimeSpan.FromMinutes(3);
    private readonly BenchOptions mOptions;
    private readonly BudgetTable mTable;
    private readonly string mGame, mBare, mFont, mDataDir;

    public Suites(BenchOptions options, BudgetTable table)
    {
        mOptions = options;
        mTable = table;
        var root = RepoRoot();
#if DEBUG
        const string config = "Debug";
        Console.WriteLine("warning: a Debug build; run with -c Release for figures worth quoting");
#else
        const string config = "Release";
#endif
        // The game as it ships: the ahead-of-time compiled publish when there is one (see README.md), else the build.
        var published = Path.Combine(root, "src", "Desktop", "bin", config, "net10.0", "linux-x64", "publish", "Slowfire");
        mGame = File.Exists(published) ? published : Path.Combine(root, "src", "Desktop", "bin", config, "net10.0", "Slowfire");
        if (options.Game is { } other) mGame = Path.GetFullPath(other);
        else if (!File.Exists(published)) Console.WriteLine("warning: no published game (dotnet publish src/Desktop -c Release -r linux-x64); start-up is measured on the plain build");
        if (!File.Exists(mGame)) throw new FileNotFoundException($"no game at {mGame}");
        mBare = Path.Combine(root, "tools", "Bench", "BareWindow", "bin", config, "net10.0", "BareWindow");
        mFont = Directory.GetFiles(Path.Combine(root, "assets", "Resources", "Fonts"), "*.ttf").Order(StringComparer.Ordinal).First();
        // One folder per bench process, so two benches on one machine never share prefs.
        mDataDir = Path.Combine(Path.GetTempPath(), $"slowfire-bench-data-{Environment.ProcessId}");
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Slowfire.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("Slowfire.sln not found above the benchmark's folder");
    }

    private string[] GameArgs(params string[] more) => ["--stats", "--data-dir", mDataDir, .. more];

    private Child Game(params string[] args) => Report(Child.Run(mGame, GameArgs(args), FrameRunTimeout));

    private static Child Report(Child c)
    {
        foreach (var e in c.Errors.Take(5)) Console.WriteLine($"    game: {e}");
        return c;
    }

    /// <summary>What the level budgets are measured on: a check scene when one is named, else the real game.</summary>
    private string LevelName => mOptions.Scene ?? $"level {mOptions.Level} (bot playing)";

    /// <summary>
    /// Frames of the level: the named check scene, or the game's own start with the bot playing from a fresh data
    /// folder whose prefs hold the level, so it leaves the home screen for that level and plays it.
    /// </summary>
    private Child Level(params string[] more)
    {
        if (mOptions.Scene is not null) return Game([.. more, "--scene", mOptions.Scene]);
        var dir = Path.Combine(Path.GetTempPath(), "slowfire-bench-level");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), $"{{\"LevelIndex\":{mOptions.Level}}}");
        string seed = mOptions.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Report(Child.Run(mGame, ["--stats", "--data-dir", dir, "--autoplay", "--seed", seed, .. more], FrameRunTimeout));
    }

    /// <summary>Process start to the first drawn frame, the game and the bare window started in turn.</summary>
    public void Startup()
    {
        Console.WriteLine($"start-up: {mOptions.Rounds} rounds of the game ({mOptions.Home}) and the bare window, in turn");
        var game = new List<double>();
        var bare = new List<double>();
        var timeout = TimeSpan.FromSeconds(60);
        for (int i = 0; i < mOptions.Rounds; i++)
        {
            game.Add(Child.Run(mGame, GameArgs("--frames", "1", "--scene", mOptions.Home), timeout).FirstFrameMs);
            bare.Add(Child.Run(mBare, [mFont, "--frames", "1"], timeout).FirstFrameMs);
        }
        mTable.Ratio("start-up to first drawn frame (median)", BudgetTable.Median(game), BudgetTable.Median(bare), 1.5, "ms");
    }

    /// <summary>Headless frames of the level scene and the stress scene: CPU per frame and allocation.</summary>
    public void Headless()
    {
        string frames = mOptions.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Console.WriteLine($"headless: {frames} frames of {LevelName}, then of {mOptions.Stress}");
        HeadlessRow(LevelName, Level("--headless", "--frames", frames), 1.0);
        HeadlessRow(mOptions.Stress, Game("--headless", "--frames", frames, "--scene", mOptions.Stress), 4.0);
    }

    private void HeadlessRow(string name, Child c, double p99)
    {
        mTable.AtMost($"headless {name}: CPU per frame p99", c["step-ms-p99"], p99, "ms");
        mTable.AtMost($"headless {name}: bytes allocated per frame", c["alloc-bytes-per-frame"], 0, "B", $"{c["allocating-frames"]:F0} of {c["frames"]:F0} frames allocated");
    }

    /// <summary>Uncapped window frames of the level scene under the virtual screen, beside the bare window's rate.</summary>
    public void Window()
    {
        string frames = mOptions.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture);
        const int runs = 3;
        Console.WriteLine($"window: {runs} runs of {frames} uncapped frames of {LevelName} at 540x960, and of the bare window, in turn");
        var bare = new List<Child>();
        var game = new List<Child>();
        for (int i = 0; i < runs; i++)
        {
            bare.Add(Child.Run(mBare, [mFont, "--frames", frames, "--uncapped"], FrameRunTimeout));
            game.Add(Level("--uncapped", "--frames", frames));
        }
        double Of(List<Child> runs, string key) => BudgetTable.Median(runs.Select(c => c[key]));
        mTable.AtLeast($"window {LevelName}: frames per second (median)", Of(game, "fps"), 60, "fps", $"bare window {BudgetTable.F(Of(bare, "fps"))} fps");
        mTable.AtMost($"window {LevelName}: bytes allocated per frame", game.Max(c => c["alloc-bytes-per-frame"]), 1024, "B");
        mTable.Figure($"window {LevelName}: peak resident memory", game.Max(c => c["peak-rss-mb"]), bare.Max(c => c["peak-rss-mb"]), "MB");
        // a short run: the stress scene draws 900 renderers a frame and runs slowly under the software renderer
        var stress = Game("--uncapped", "--frames", "420", "--scene", mOptions.Stress);
        mTable.Info($"window {mOptions.Stress}: frames per second, bytes per frame",
            $"{BudgetTable.F(stress["fps"])} fps, {BudgetTable.F(stress["alloc-bytes-per-frame"])} B");
    }

    public void Physics() => PhysicsBench.Run(mOptions.PhysicsSteps, mTable);

    /// <summary>Peak memory of a windowed autoplay and flatness over a long headless one, both with the host's bot playing.</summary>
    public void Memory()
    {
        int windowFrames = mOptions.AutoplayMinutes * 60 * 60;
        Console.WriteLine($"memory: windowed autoplay for {mOptions.AutoplayMinutes} min");
        // The run is the frames of that many minutes at 60 fps; a busy machine draws them slower, so it gets room to finish.
        var win = Child.Run(mGame, GameArgs("--autoplay", "--frames", windowFrames.ToString(System.Globalization.CultureInfo.InvariantCulture)), TimeSpan.FromMinutes(mOptions.AutoplayMinutes * 4 + 2));
        if (win.ExitCode == 2) mTable.NotMeasured($"{mOptions.AutoplayMinutes}-minute windowed autoplay: peak resident memory", "≤ 160 MB; the host refused --autoplay");
        else mTable.AtMost($"{mOptions.AutoplayMinutes}-minute windowed autoplay: peak resident memory", win["peak-rss-mb"], 160, "MB");

        int soakFrames = mOptions.SoakMinutes * 60 * 60;
        Console.WriteLine($"memory: headless autoplay for {mOptions.SoakMinutes} game minutes");
        var soak = Child.Run(mGame, GameArgs("--headless", "--autoplay", "--frames", soakFrames.ToString(System.Globalization.CultureInfo.InvariantCulture)), TimeSpan.FromMinutes(30));
        if (soak.ExitCode == 2) { mTable.NotMeasured($"{mOptions.SoakMinutes}-minute headless autoplay: memory growth", "flat; the host refused --autoplay"); return; }
        // Flat: the last quarter of the samples sits within 5 % (at least 4 MB) of the second quarter, after start-up has settled.
        var s = soak.Samples;
        if (s.Count < 8) { mTable.NotMeasured($"{mOptions.SoakMinutes}-minute headless autoplay: memory growth", $"only {s.Count} samples"); return; }
        double early = s.Skip(s.Count / 4).Take(s.Count / 4).Average(x => x.rssMb);
        double late = s.Skip(s.Count * 3 / 4).Average(x => x.rssMb);
        mTable.AtMost($"{mOptions.SoakMinutes}-minute headless autoplay: resident memory growth", late - early, Math.Max(4, early * 0.05), "MB", $"{BudgetTable.F(early)} MB after start-up");
    }
}
