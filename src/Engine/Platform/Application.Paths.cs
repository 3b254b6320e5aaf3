namespace Slowfire.Engine;

public static partial class Application
{
    /// <summary>Environment variable naming the data directory; the host's --data-dir wins over it.</summary>
    public const string DataDirVariable = "SLOWFIRE_DATA_DIR";

    /// <summary>
    /// The directory for files that outlive a run (prefs, logs, downloads), created on first read:
    /// the host's choice (<see cref="SetPersistentDataPath"/>), else $SLOWFIRE_DATA_DIR, else the
    /// user data directory ($XDG_DATA_HOME or ~/.local/share on Linux) + "/Slowfire".
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            if (S.sPersistentDataPath is null)
            {
                string path = S.sDataDirOverride ?? ResolveDataDir(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
                Directory.CreateDirectory(path);
                S.sPersistentDataPath = path;
            }
            return S.sPersistentDataPath;
        }
    }

    /// <summary>The host's data directory (--data-dir); null returns to the environment and default.</summary>
    public static void SetPersistentDataPath(string? dir)
    {
        S.sDataDirOverride = string.IsNullOrEmpty(dir) ? null : Path.GetFullPath(dir);
        S.sPersistentDataPath = null;
    }

    /// <summary>
    /// The assets root (the repository's "assets" folder): "assets" next to the executable when it
    /// was copied there, otherwise the first "assets" folder of the source tree found walking up
    /// from the executable's directory. Set it with <see cref="SetDataPath"/> to use another.
    /// </summary>
    public static string dataPath
    {
        get
        {
            S.sAssetsRoot ??= FindAssetsRoot(AppContext.BaseDirectory)
                ?? throw new DirectoryNotFoundException($"No assets folder found next to or above {AppContext.BaseDirectory}.");
            return S.sAssetsRoot;
        }
    }

    public static void SetDataPath(string? assetsRoot) => S.sAssetsRoot = string.IsNullOrEmpty(assetsRoot) ? null : Path.GetFullPath(assetsRoot);

    /// <summary>Files shipped as they are: assets/StreamingAssets.</summary>
    public static string streamingAssetsPath => Path.Combine(dataPath, "StreamingAssets");

    internal static string ResolveDataDir(Func<string, string?> environment, string home)
    {
        string? explicitDir = environment(DataDirVariable);
        if (!string.IsNullOrEmpty(explicitDir)) return Path.GetFullPath(explicitDir);
        string baseDir;
        if (OperatingSystem.IsWindows())
        {
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        else if (OperatingSystem.IsMacOS())
        {
            baseDir = Path.Combine(home, "Library", "Application Support");
        }
        else
        {
            // The XDG base directory rules: a relative value is invalid and ignored.
            string? xdg = environment("XDG_DATA_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        }
        return Path.Combine(baseDir, productName);
    }

    internal static string? FindAssetsRoot(string startDir)
    {
        string beside = Path.Combine(startDir, "assets");
        if (Directory.Exists(beside)) return Path.GetFullPath(beside);
        for (var dir = new DirectoryInfo(startDir).Parent; dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            bool isSourceTree = File.Exists(Path.Combine(dir.FullName, "Slowfire.sln")) || Directory.Exists(Path.Combine(candidate, "Resources"));
            if (Directory.Exists(candidate) && isSourceTree) return candidate;
        }
        return null;
    }
}
