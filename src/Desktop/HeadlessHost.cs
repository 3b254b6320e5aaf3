using Slowfire.Engine;

namespace Slowfire.Desktop;

/// <summary>Runs the game loop without a window, sound device or raylib: fixed 1/60 s frames.</summary>
internal static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public static int Run(HostOptions options)
    {
        if (!GameStart.Initialize(options)) return 3;
        try
        {
            if (!GameStart.Prepare(options) || !GameStart.Begin(options)) return 3;
            int frames = options.Frames ?? HostOptions.DefaultHeadlessFrames;
            var stats = new FrameStats(options.Stats, frames, drawn: false);
            for (int i = 0; i < frames && !Application.isQuitRequested; i++)
            {
                stats.BeginFrame();
                stats.BeginStep();
                GameLoop.Step(FrameTime);
                stats.EndStep();
                stats.EndFrame();
            }
            Log.Info($"Headless run finished after {Time.frameCount} frames");
            stats.Report();
            return 0;
        }
        finally
        {
            EngineRuntime.Shutdown();
        }
    }
}
