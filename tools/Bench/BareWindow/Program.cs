using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Slowfire.Bench.BareWindow;

/// <summary>
/// The floor the game window is measured against: a bare Raylib-cs window of the same size that loads the game's UI
/// font with the same first glyphs and draws a line of text each frame, nothing else. It prints the same "stats:"
/// lines as the game's --stats: the first drawn frame, then frames per second and peak memory.
/// Usage: BareWindow FONT.ttf [--frames N] [--uncapped] [--size WxH]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("usage: BareWindow FONT.ttf [--frames N] [--uncapped] [--size WxH]");
            return 2;
        }
        string font = args[0];
        int frames = 1, width = 540, height = 960;
        bool uncapped = false;
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--uncapped": uncapped = true; break;
                case "--size":
                    var wh = args[++i].Split('x');
                    (width, height) = (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
                    break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (uncapped ? 0 : ConfigFlags.VSyncHint));
        Raylib.InitWindow(width, height, "Bare window");
        Raylib.SetTargetFPS(uncapped ? 0 : 60);
        // The glyphs the game rasterises at start: printable ASCII and its common punctuation.
        var codepoints = Enumerable.Range(32, 95).Concat("…·—–“”‘’，。！？：；、（）《》【】￥%".Select(c => (int)c)).Distinct().ToArray();
        var f = Raylib.LoadFontEx(font, 48, codepoints, codepoints.Length);

        const int warmup = 120;
        long steadyStart = 0;
        for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            if (frame == warmup) steadyStart = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTextEx(f, "Slowfire", new System.Numerics.Vector2(40, 40), 48, 0, Color.White);
            Raylib.EndDrawing();
            if (frame == 0) Console.WriteLine("stats: first frame drawn");
        }
        if (frames > warmup)
        {
            double seconds = Stopwatch.GetElapsedTime(steadyStart).TotalSeconds;
            using var self = Process.GetCurrentProcess();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "stats: frames {0} fps {1:F1} peak-rss-mb {2:F1}",
                frames - warmup, (frames - warmup) / seconds, self.PeakWorkingSet64 / (1024.0 * 1024.0)));
        }
        Raylib.UnloadFont(f);
        Raylib.CloseWindow();
        return 0;
    }
}
