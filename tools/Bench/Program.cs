namespace Slowfire.Bench;

/// <summary>
/// The performance budgets, each measured beside its floor in one run: start-up against a bare window that loads
/// the same font (the two started in turn), headless and windowed frames of a level scene and of the stress scene,
/// one physics step against raw Jitter2 with the same bodies, and peak memory. Run it in Release under the virtual
/// screen (see README.md). Exit code 1 when a budget is missed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var o = BenchOptions.Parse(args);
        if (o.Error is not null)
        {
            Console.Error.WriteLine("Bench: " + o.Error);
            Console.Error.WriteLine(BenchOptions.Usage);
            return 2;
        }
        var table = new BudgetTable();
        var suites = new Suites(o, table);
        if (o.Runs("startup")) suites.Startup();
        if (o.Runs("headless")) suites.Headless();
        if (o.Runs("window")) suites.Window();
        if (o.Runs("physics")) suites.Physics();
        if (o.Runs("memory")) suites.Memory();
        table.Print(Console.Out);
        return table.AllMet ? 0 : 1;
    }
}
