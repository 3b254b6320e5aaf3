namespace Slowfire.Desktop;

public static class Program
{
    /// <summary>Exit codes: 0 fine, 2 bad arguments, 3 the game could not start, 4 the window failed.</summary>
    public static int Main(string[] args)
    {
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
        return options.Headless ? HeadlessHost.Run(options) : WindowHost.Run(options);
    }
}
