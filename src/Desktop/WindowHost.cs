/*
 * Opens the game window, runs the frame loop and tears everything down again. Run opens the window
 * on the calling thread while a background task starts the engine and the sound device, waits for
 * both, then hands over to Loop. Each pass of Loop reports focus and minimise changes, fits the
 * game view to the window, steps the game, renders and presents. The exit code is 0 for a normal
 * end, 3 when the start-up fails and 4 when the window or a requested screenshot fails; a session
 * may replace the code Loop returns.
 */
using System.Numerics;
using Raylib_cs;
using Slowfire.Desktop.Audio;
using Slowfire.Desktop.Input;
using Slowfire.Desktop.Rendering;
using Slowfire.Engine;

namespace Slowfire.Desktop;

/// <summary>
/// The window: portrait, resizable, the game view letterboxed to the design aspect, 60 frames a second. Focus and
/// minimising are passed on to the game; closing the window ends the run with the quit notifications.
/// </summary>
internal static class WindowHost
{
    /// <summary>The design aspect (width / height) the game view keeps.</summary>
    public const float DesignAspect = 9f / 16f;

    /// <summary>
    /// The calling thread keeps every window call to itself; the task only does work that needs no
    /// window. A session's End is called only once Loop has returned, so a start that fails returns
    /// 3 without it.
    /// </summary>
    public static int Run(HostOptions options, Autoplay.HostSession? session = null)
    {
        // The engine's services (data folder, saved prefs, settings), the sound device and the first scene's
        // first-use work (types, tables, the network look) run while the window opens: none of them needs the
        // window, and opening it is most of the start-up.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var starting = Task.Run(() =>
        {
            // Initialize comes first because the rest builds on it. When it fails the sound device
            // is never opened, which is why the audio slot is null here.
            if (!GameStart.Initialize(options)) return (ok: false, prepared: false, audio: (RaylibAudioBackend?)null);
            // A failed Prepare does not end the task: the flag is carried out and acted on inside
            // the try below, so the finally block releases what was opened by then.
            bool prepared = GameStart.Prepare(options);
            var audio = RaylibAudioBackend.TryOpen();
            EngineRuntime.WarmUp();
            return (ok: true, prepared, audio);
        });
        // Raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (options.Uncapped ? 0 : ConfigFlags.VSyncHint));
        Raylib.InitWindow(options.Width, options.Height, Application.productName);
        // Waits for the task; an exception thrown in it surfaces here as itself, not wrapped in an
        // AggregateException.
        var (started, prepared, audio) = starting.GetAwaiter().GetResult();
        if (!started)
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            return 3;
        }
        // InitWindow returns nothing, so this check is how a failed opening is noticed. The engine
        // is already running by now and has to be shut down.
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened");
            audio?.Dispose();
            EngineRuntime.Shutdown();
            return 4;
        }
        Raylib.SetWindowMinSize(180, 320);
        // Raylib closes the window on Escape by default; with no exit key, Escape is left to the
        // game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Uncapped ? 0 : 60);
        string? assets = AssetsRoot();
        SetIcon(assets);
        if (audio is not null) AudioSystem.Backend = audio;
        var renderer = new FrameRenderer(UiFont(assets), options.Supersample);
        var input = new RaylibInputSource();
        Engine.Input.Source = input;
        int exitCode = 0;
        try
        {
            // These steps run in order and each failure gives 3; returning from inside the try
            // still runs the clean-up.
            if (!prepared) return exitCode = 3;
            if (session is not null && !session.Start(input)) return exitCode = 3;
            if (!GameStart.Begin(options)) return exitCode = 3;
            exitCode = Loop(options, renderer, input, session);
            return session?.End(exitCode) ?? exitCode;
        }
        finally
        {
            // The window closes last because that destroys the OpenGL context, which must outlive
            // the renderer's resources. This also runs when the loop throws.
            EngineRuntime.Shutdown();
            renderer.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static int Loop(HostOptions options, FrameRenderer renderer, RaylibInputSource input, Autoplay.HostSession? session)
    {
        // Focus and minimising are reported when they change from what the window starts with.
        bool focused = Raylib.IsWindowFocused(), minimized = Raylib.IsWindowMinimized();
        // The rate last given to raylib, starting at what Run set, so SetTargetFPS is called again
        // only on a change.
        int fps = options.Uncapped ? 0 : 60;
        var stats = new FrameStats(options.Stats, drawn: true);
        // Screenshot runs step by 1/60 s whatever the real frame time, so a given frame number
        // falls at the same game time: frame 120 is at 2 s unless a session changes the step.
        bool fixedFrames = options.ScreenshotFile is not null;
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !Application.isQuitRequested && !(options.Frames is int n && frame >= n) && !(session?.Finished ?? false))
        {
            bool f = Raylib.IsWindowFocused();
            if (f != focused)
            {
                focused = f;
                Application.NotifyFocus(f);
                GameLoop.BroadcastFocus(f);
            }
            bool m = Raylib.IsWindowMinimized();
            if (m != minimized)
            {
                minimized = m;
                GameLoop.BroadcastPause(m);
            }

            stats.BeginFrame();
            // Uncapped wins over the game's own rate, and a rate of zero or less falls back to 60.
            // It is read every frame, so the game can change it while running.
            int wanted = options.Uncapped ? 0 : Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
            if (wanted != fps) Raylib.SetTargetFPS(fps = wanted);

            // Worked out each frame because the window can be resized, and before the step so that
            // game code and input see the current size.
            var (area, gw, gh) = Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Screen.width = gw;
            Screen.height = gh;
            input.Area = area;
            input.GameSize = new Vector2(gw, gh);

            // The first frame has no earlier one to measure, so it gets a nominal 1/60 s.
            float dt = fixedFrames || frame == 0 ? 1f / 60f : Raylib.GetFrameTime();
            float step = session?.BeginFrame(dt) ?? dt;
            stats.BeginStep();
            GameLoop.Step(step);
            stats.EndStep();
            session?.EndFrame();
            FullScreenKey.Poll();

            renderer.RenderFrame(gw, gh);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            renderer.Present(area);
            frame++;
            // The counter has already moved on, so a ScreenshotFrame of 1 is the first frame
            // drawn. The capture comes before EndDrawing, which swaps the buffers. This path
            // returns without a stats report.
            if (options.ScreenshotFile is { } file && frame >= options.ScreenshotFrame)
            {
                bool ok = SaveScreenshot(file);
                Raylib.EndDrawing();
                return ok ? 0 : 4;
            }
            Raylib.EndDrawing();
            stats.EndFrame();
        }
        stats.Report();
        // A successful capture returns from inside the loop, so getting here with a file set means
        // the run ended too early.
        if (options.ScreenshotFile is { } missed)
        {
            Log.Error($"Screenshot not written to {missed}: the run ended after {frame} frames, before frame {options.ScreenshotFrame}");
            return 4;
        }
        return 0;
    }

    /// <summary>The largest design-aspect rectangle centred in the window, and its size in whole pixels.</summary>
    internal static (Rectangle area, int width, int height) Letterbox(int windowWidth, int windowHeight)
    {
        // Fits the width first, then the height if that is too tall. A 1280 × 720 window would
        // need a height of 2276, so the height becomes 720 and the width 405, with the left edge
        // at 437.
        int w = windowWidth, h = (int)MathF.Round(windowWidth / DesignAspect);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = (int)MathF.Round(windowHeight * DesignAspect);
        }
        // Keeps the view at one pixel or more when the window reports a zero size.
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return (new Rectangle((windowWidth - w) / 2, (windowHeight - h) / 2, w, h), w, h);
    }

    private static bool SaveScreenshot(string file)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (dir is not null) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written to {file}: {e.Message}");
            return false;
        }
        // Raylib batches its drawing; without this flush, shapes still waiting would be missing
        // from the pixels read back.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, file);
        Raylib.UnloadImage(img);
        if (ok) Log.Info($"Screenshot written to {file}");
        else Log.Error($"Screenshot could not be written to {file}");
        return ok;
    }

    private static string? AssetsRoot()
    {
        // Without a data folder the game still runs: SetIcon and UiFont both accept null and do
        // nothing.
        try { return Application.dataPath; }
        catch (DirectoryNotFoundException) { return null; }
    }

    private static void SetIcon(string? assets)
    {
        if (assets is null) return;
        var icon = Path.Combine(assets, "Resources", "Icon", "icon.png");
        if (!File.Exists(icon)) return;
        var img = Raylib.LoadImage(icon);
        // Raylib needs the icon as 32-bit RGBA, whatever format the file has.
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>The UI font: the first TrueType file under Resources/Fonts.</summary>
    private static string? UiFont(string? assets)
    {
        if (assets is null) return null;
        var dir = Path.Combine(assets, "Resources", "Fonts");
        // GetFiles promises no order, so the ordinal sort makes the choice the same on every
        // machine. No folder or no font gives null.
        return Directory.Exists(dir) ? Directory.GetFiles(dir, "*.ttf").OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault() : null;
    }
}
