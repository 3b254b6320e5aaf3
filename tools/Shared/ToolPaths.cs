namespace Slowfire.Tools;

/// <summary>Where a tool finds the repository, and the "--out DIR" argument the generators share.</summary>
internal static class ToolPaths
{
    /// <summary>The folder holding Slowfire.sln above the working directory or, failing that, above the tool's binaries; null when neither is inside the repository.</summary>
    public static string? FindRepoRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Slowfire.sln"))) return dir.FullName;
        return null;
    }

    /// <summary>As <see cref="FindRepoRoot"/>; throws with <paramref name="hint"/> when the repository is not found.</summary>
    public static string RequireRepoRoot(string hint) =>
        FindRepoRoot() ?? throw new DirectoryNotFoundException($"Slowfire.sln not found above the current directory; {hint}");

    /// <summary>
    /// Reads "--out DIR" and "--help" from a generator's arguments. Null exit code: go on (with the folder, or null for
    /// the default); otherwise stop with it (0 after printing <paramref name="usage"/>, 2 for an unknown argument).
    /// </summary>
    public static (string? outDir, int? exitCode) ParseOut(string[] args, string usage)
    {
        string? outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] is "--help" or "-h")
            {
                Console.WriteLine(usage);
                return (null, 0);
            }
            else
            {
                Console.Error.WriteLine($"unknown argument: {args[i]}");
                return (null, 2);
            }
        }
        return (outDir, null);
    }
}
