/*
 * Plays the game to its end with no window and returns the process exit code. Startup goes
 * Initialize, Prepare, the session's Start if there is one, then Begin, and a failure at any of
 * them returns 3. Each frame then lets the session choose the step length, advances the game loop
 * and closes the session's frame.
 */
using Slowfire.Engine;

namespace Slowfire.Desktop;

/// <summary>Runs the game loop without a window, sound device or raylib: fixed 1/60 s frames.</summary>
internal static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public static int Run(HostOptions options, Autoplay.HostSession? session = null)
    {
        // A failure here returns before the try, so Shutdown runs only once Initialize has
        // succeeded.
        if (!GameStart.Initialize(options)) return 3;
        try
        {
            if (!GameStart.Prepare(options)) return 3;
            if (session is not null && !session.Start(null)) return 3;
            if (!GameStart.Begin(options)) return 3;
            // a session runs until it is done unless a frame count is given
            int frames = options.Frames ?? (session is null ? HostOptions.DefaultHeadlessFrames : int.MaxValue);
            var stats = new FrameStats(options.Stats, drawn: false);
            for (int i = 0; i < frames && !Application.isQuitRequested && !(session?.Finished ?? false); i++)
            {
                stats.BeginFrame();
                float step = session?.BeginFrame(FrameTime) ?? FrameTime;
                stats.BeginStep();
                GameLoop.Step(step);
                stats.EndStep();
                session?.EndFrame();
                stats.EndFrame();
            }
            Log.Info($"Headless run finished after {Time.frameCount} frames");
            stats.Report();
            return session?.End(0) ?? 0;
        }
        finally
        {
            EngineRuntime.Shutdown();
        }
    }
}
