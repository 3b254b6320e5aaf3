using System.Diagnostics;
using Slowfire.Engine;

namespace Slowfire.Bench;

/// <summary>
/// Cost of one fixed step of a busy level: 1 player and 8 enemies steering by velocity changes, 8 ragdolls kept
/// tumbling, and 60 bullets that each sphere-cast ahead every step. Prints medians; run it in Release.
/// </summary>
public static class Program
{
    private const float Step = 0.016f;

    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1500;
        var dir = Path.Combine(Path.GetTempPath(), "slowfire-bench");
        EngineRuntime.ResetForTests(dir);
        Time.fixedDeltaTime = Step;
        var scene = BenchScene.Build();

        for (int i = 0; i < 120; i++) GameLoop.Step(Step);
        var play = Measure(frames, scene);
        Report("play step (0.016 s)", play);
        Console.WriteLine(scene.Census());

        Time.timeScale = 0.1f;
        Time.fixedDeltaTime = Step * 0.1f;
        var slow = Measure(frames, scene);
        Report("slow-motion step (0.0016 s)", slow);
        Console.WriteLine($"{scene.Census()}; {scene.Bullets} bullet sphere casts per step");
        return 0;
    }

    private static double[] Measure(int frames, BenchScene scene)
    {
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            scene.Drive(i);
            sw.Restart();
            GameLoop.Step(Step);
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    private static void Report(string what, double[] times)
    {
        var sorted = times.OrderBy(t => t).ToArray();
        double median = sorted[sorted.Length / 2];
        double p95 = sorted[(int)(sorted.Length * 0.95)];
        Console.WriteLine($"{what}: median {median:F3} ms, p95 {p95:F3} ms, mean {times.Average():F3} ms over {times.Length} frames");
    }
}
