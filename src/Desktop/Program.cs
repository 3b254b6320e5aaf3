using Slowfire.Engine;

namespace Slowfire.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        int frames = -1;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
        int n = frames < 0 ? 600 : frames;
        for (int f = 0; f < n; f++) GameLoop.Step(1f / 60f);
        return 0;
    }
}
