using Slowfire.Engine;

namespace Slowfire.Desktop.Autoplay;

/// <summary>
/// What <c>--autoplay</c>, <c>--record</c> and <c>--replay</c> add to one host run: the bot or the recording as the
/// input source, the recording file, a clock driven by the frames and an offline services address so that a
/// seeded run and a replay repeat exactly,
/// the per-level report, and the exit code (5 when an error line was logged, 6 when the bot gave up on a level).
/// The host calls <see cref="Start"/> before the first scene loads, <see cref="BeginFrame"/> before every frame
/// and <see cref="End"/> after the last.
/// </summary>
internal sealed class HostSession
{
    public const int ErrorLoggedExitCode = 5;
    public const int GaveUpExitCode = 6;
    /// <summary>A local port nothing listens on: every services request fails the same way in a recording and its replay.</summary>
    public const string OfflineServicesUrl = "http://127.0.0.1:9";

    private readonly HostOptions mOptions;
    private readonly IReadOnlyList<string> mArgs;
    private readonly InputRecording? mReplay;
    private readonly LevelReport mReport = new();
    private InputRecorder? mRecorder;
    private InputPlayer? mPlayer;
    private AutoplayBot? mBot;
    private DateTime mStartUtc;
    private double mClockSeconds;
    private int mErrors;
    private string? mFirstError;
    private bool mGaveUp;

    private HostSession(HostOptions options, IReadOnlyList<string> args, InputRecording? replay)
    {
        mOptions = options;
        mArgs = args;
        mReplay = replay;
    }

    /// <summary>The options the run goes with (for a replay: the recording's).</summary>
    public HostOptions Options => mOptions;

    /// <summary>
    /// The session the flags ask for, or null when they ask for none. A replay takes its options from the recording
    /// and runs in its own data folder (a fresh temporary one unless <c>--data-dir</c> is given), so it never
    /// overwrites the player's own prefs.
    /// </summary>
    public static HostSession? Open(HostOptions options, IReadOnlyList<string> args, out string? error)
    {
        error = null;
        if (options.ReplayFile is { } file)
        {
            InputRecording rec;
            try
            {
                rec = InputRecording.Load(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                error = $"{file} cannot be replayed: {e.Message}";
                return null;
            }
            var recorded = HostOptions.Parse(rec.Args);
            if (recorded.Error is not null)
            {
                error = $"{file} holds options this version refuses: {recorded.Error}";
                return null;
            }
            string dir = options.DataDir ?? Directory.CreateTempSubdirectory("slowfire-replay-").FullName;
            return new HostSession(options.ForReplay(recorded, dir, rec.Seed), args, rec);
        }
        if (!options.Autoplay && options.RecordFile is null) return null;
        // a run that is recorded or reported must be repeatable, so it always has a seed, drawn from the engine's
        // stream before any seed is set (the system seeds it; the crypto generator loaded OpenSSL for this one number)
        var seeded = options.Seed is null ? options.WithSeed(Rng.Range(0, int.MaxValue)) : options;
        return new HostSession(seeded, args, null);
    }

    /// <summary>Sets the session up once the engine has its data folder and before the first scene loads.</summary>
    public bool Start(IInputSource? device)
    {
        Log.Logged += OnLogged;
        // Every session repeats: the seed is fixed, the wall clock follows the frames from a fixed start, scene
        // files are read on the frame they are asked for (a worker finishing early or late would shift all that
        // follows by a frame), and the services are unreachable unless an address is given.
        if (mOptions.ServicesUrl is null) AppSettings.Set("services.baseUrl", OfflineServicesUrl);
        mStartUtc = mReplay?.StartUtc ?? DateTime.SpecifyKind(Clock.UtcNow, DateTimeKind.Utc);
        Clock.Set(mStartUtc);
        SceneManager.readInBackground = false;
        IInputSource? source = device;
        if (mReplay is not null)
        {
            RestoreStartState(mReplay);
            source = mPlayer = new InputPlayer(mReplay, HeadlessHost.FrameTime);
            Log.Info($"Replaying {mOptions.ReplayFile}: seed {mReplay.Seed}, {mReplay.LastFrame} frames, data in {Application.persistentDataPath}");
        }
        if (mOptions.Autoplay)
        {
            source = mBot = new AutoplayBot(new AutoplaySettings(mOptions.Levels, mOptions.AutoplayDeathLevel, mOptions.AutoplayReaction ?? AutoplaySettings.PersonReaction), mReport, device);
            Log.Info($"Autoplay with seed {mOptions.Seed}");
        }
        if (mOptions.RecordFile is { } file && !StartRecording(file, ref source)) return false;
        Engine.Input.Source = source;
        mReport.LevelEnded += r => Log.Info(r.Line);
        return true;
    }

    /// <summary>Called with the time the frame about to run stands for; returns the time to step it with.</summary>
    public float BeginFrame(float frameTime)
    {
        int frame = Time.frameCount + 1;
        if (mPlayer is not null) frameTime = mPlayer.BeginFrame(frame);
        mRecorder?.NoteFrame(frame, frameTime, Screen.width, Screen.height);
        mClockSeconds += frameTime;
        Clock.Set(mStartUtc + TimeSpan.FromSeconds(mClockSeconds));
        return frameTime;
    }

    /// <summary>Whether the run has done what it was asked: the levels are won and the bot is home, the bot gave up, or the recording is played out.</summary>
    public bool Finished => mGaveUp || (mBot?.Done ?? false) || (mPlayer?.Finished ?? false);

    /// <summary>Closes the recording and gives the exit code of the run.</summary>
    public int End(int exitCode)
    {
        mRecorder?.Dispose();
        mRecorder = null;
        Log.Logged -= OnLogged;
        Clock.Reset();
        if (mBot is not null || mPlayer is not null)
            Log.Info($"autoplay: {mReport.Won} level(s) won, {mErrors} error line(s), {Time.frameCount} frames");
        if (exitCode != 0) return exitCode;
        if (mErrors > 0)
        {
            Console.Error.WriteLine($"Slowfire: {mErrors} error line(s) were logged; the first: {mFirstError}");
            return ErrorLoggedExitCode;
        }
        return mGaveUp ? GaveUpExitCode : 0;
    }

    /// <summary>Called by the host after every frame: notes level results and lets the bot give up.</summary>
    public void EndFrame()
    {
        mReport.Observe();
        if (mBot is null || mGaveUp) return;
        if (mBot.GiveUpReason(mReport) is { } reason)
        {
            Log.Warning($"Autoplay gives up on level {GameManagerLevel()}: {reason}");
            mReport.GiveUp();
            mGaveUp = true;
        }
    }

    private static int GameManagerLevel() => App.GameManager.sInstance?.CurrentLevel ?? 0;

    private bool StartRecording(string file, ref IInputSource? source)
    {
        string prefsPath = Path.Combine(Application.persistentDataPath, Prefs.FileName);
        JsonData prefs = JsonData.NewObject();
        try
        {
            if (File.Exists(prefsPath)) prefs = JsonData.Parse(File.ReadAllText(prefsPath));
            var header = new InputRecording
            {
                Seed = mOptions.Seed ?? 0,
                StartUtc = mStartUtc,
                Args = RecordedArgs(mArgs),
                DeviceId = SystemInfo.deviceUniqueIdentifier,
                Prefs = prefs.IsObject ? prefs : JsonData.NewObject(),
            };
            source = mRecorder = new InputRecorder(file, header, source);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error($"The recording {file} cannot be written: {e.Message}");
            return false;
        }
    }

    /// <summary>The command line minus what only concerns this machine or this run's files: the data folder, the recording itself, the frame limit.</summary>
    private static List<string> RecordedArgs(IReadOnlyList<string> args)
    {
        var kept = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] is "--data-dir" or "--record" or "--frames" or "--screenshot" or "--screenshot-frame" or "--seed") { i++; continue; }
            if (args[i] is "--headless" or "--autoplay") continue;
            if (args[i] is "--levels" or "--autoplay-death" or "--autoplay-reaction") { i++; continue; }
            kept.Add(args[i]);
        }
        return kept;
    }

    /// <summary>The prefs and device identity the recorded run started with, in this run's data folder.</summary>
    private static void RestoreStartState(InputRecording rec)
    {
        Prefs.DeleteAll();
        foreach (var (key, value) in rec.Prefs.Members)
        {
            switch (value.GetJsonType())
            {
                case JsonType.Int: Prefs.SetInt(key, (int)value); break;
                case JsonType.Double: Prefs.SetFloat(key, (float)value); break;
                case JsonType.String: Prefs.SetString(key, (string)value); break;
            }
        }
        if (rec.DeviceId is { } id) File.WriteAllText(Path.Combine(Application.persistentDataPath, SystemInfo.DeviceIdFileName), id);
    }

    private void OnLogged(LogLevel level, string message)
    {
        if (level != LogLevel.Error) return;
        if (mErrors++ == 0) mFirstError = Log.StripRichText(message);
    }
}
