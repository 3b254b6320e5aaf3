using System.Diagnostics;
using Slowfire.Engine;

namespace Slowfire.Bench;

/// <summary>
/// One fixed step of the bench scene through the engine (a frame of exactly one step: bullets' sweeps, the world
/// step, transform sync, contact callbacks) against the same bodies in a raw Jitter2 world, in alternating blocks
/// so drift in the machine's speed reaches both alike.
/// </summary>
internal static class PhysicsBench
{
    private const float Step = 0.016f;
    private const int Block = 50;

    public static void Run(int steps, BudgetTable table)
    {
        EngineRuntime.ResetForTests(Path.Combine(Path.GetTempPath(), "slowfire-bench-physics"));
        Rng.InitState(7);
        Time.fixedDeltaTime = Step;
        var scene = BenchScene.Build();
        // One frame so every body exists (and the bullets have started) before the copy is taken.
        GameLoop.Step(Step);
        var raw = new RawJitterScene(scene);
        Console.WriteLine($"physics: {steps} steps each, {raw.BodyCount} bodies ({scene.Bullets} bullets sweeping), engine and raw Jitter2 in blocks of {Block}");

        for (int i = 0; i < 120; i++)
        {
            scene.Drive(i);
            GameLoop.Step(Step);
            raw.Drive(i);
            raw.Step(Step);
        }
        var engine = new List<double>(steps);
        var bare = new List<double>(steps);
        int frame = 120;
        var sw = new Stopwatch();
        long engineBytes = 0, bareBytes = 0;
        while (engine.Count < steps)
        {
            for (int i = 0; i < Block; i++)
            {
                scene.Drive(frame + i);
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                GameLoop.Step(Step);
                engine.Add(sw.Elapsed.TotalMilliseconds);
                engineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            for (int i = 0; i < Block; i++)
            {
                raw.Drive(frame + i);
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                raw.Step(Step);
                bare.Add(sw.Elapsed.TotalMilliseconds);
                bareBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            frame += Block;
        }
        Console.WriteLine($"  {scene.Census()}; sweeps that hit: engine {scene.BulletHits}, raw {raw.Hits}");
        Console.WriteLine($"  bytes allocated per step: engine {engineBytes / (double)engine.Count:F0}, raw {bareBytes / (double)bare.Count:F0}");
        table.Ratio("physics: one fixed step of the bench scene (median)", BudgetTable.Median(engine), BudgetTable.Median(bare), 1.2, "ms");
        EngineRuntime.Shutdown();
    }
}
