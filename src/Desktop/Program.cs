namespace Slowfire.Desktop;

public static class Program
{
    /// <summary>Exit codes: 0 fine, 2 bad arguments, 3 the game could not start, 4 the window failed; autoplay and replay: 5 an error line was logged, 6 the bot gave up on a level.</summary>
    public static int Main(string[] args)
    {
        NativeHeap.Configure();
        var options = HostOptions.Parse(args);
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.HelpText);
            return 0;
        }
        if (options.Error is not null)
        {
            Console.Error.WriteLine("Slowfire: " + options.Error);
            return 2;
        }
        var session = Autoplay.HostSession.Open(options, args, out var sessionError);
        if (sessionError is not null)
        {
            Console.Error.WriteLine("Slowfire: " + sessionError);
            return 2;
        }
        var run = session?.Options ?? options;
        return run.Headless ? HeadlessHost.Run(run, session) : WindowHost.Run(run, session);
    }
}
