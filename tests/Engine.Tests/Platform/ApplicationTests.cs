/*
 * Pins down how Application finds its directories, maps locales to languages, reports focus and
 * quitting, and opens links. Environment lookups are passed in as delegates over a dictionary, so
 * the path and language cases run without touching the real process environment. What Application
 * holds is static and outlives a test instance, so the constructor calls ResetForTests with a
 * fresh temporary directory before each test, and the data path override is also taken back by
 * hand.
 */
using System.Globalization;
using Slowfire.Testing;

namespace Slowfire.Engine.Tests.Platform;

public sealed class ApplicationTests : IDisposable
{
    private readonly TempDirectory mDir = new();

    public ApplicationTests()
    {
        // xUnit builds a new instance for each fact and each theory row, so this runs before every
        // case, with a directory of its own.
        EngineRuntime.ResetForTests(mDir.Path);
        Log.consoleEnabled = false;
    }

    public void Dispose() => mDir.Dispose();

    /// <summary>
    /// An override is used as it stands, while an XDG base gets "Slowfire" appended. A relative XDG
    /// value is passed over in favour of the home directory, and empty strings count as unset.
    /// </summary>
    [Theory]
    [InlineData("/explicit/dir", "/xdg", "/explicit/dir")]
    [InlineData(null, "/xdg/data", "/xdg/data/Slowfire")]
    [InlineData(null, "relative/xdg", "/home/u/.local/share/Slowfire")]
    [InlineData(null, null, "/home/u/.local/share/Slowfire")]
    [InlineData("", "", "/home/u/.local/share/Slowfire")]
    public void ResolveDataDir_FollowsOverrideThenXdgThenHome(string? slowfireDir, string? xdg, string expected)
    {
        // The expected paths follow Linux rules, so on other systems the test returns early and
        // counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        // A null value here acts like a missing variable, because GetValueOrDefault returns null
        // for both.
        var env = new Dictionary<string, string?> { [Application.DataDirVariable] = slowfireDir, ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, Application.ResolveDataDir(n => env.GetValueOrDefault(n), "/home/u"));
    }

    [Fact]
    public void PersistentDataPath_IsTheHostsDirectory_CreatedOnFirstRead()
    {
        string dir = Path.Combine(mDir.Path, "data", "nested");
        // Setting the path must leave the disk alone; reading persistentDataPath creates the
        // directory, including the missing parent "data".
        Application.SetPersistentDataPath(dir);
        Assert.False(Directory.Exists(dir));
        Assert.Equal(dir, Application.persistentDataPath);
        Assert.True(Directory.Exists(dir));
    }

    [Fact]
    public void FindAssetsRoot_PrefersCopyBesideExecutable_ElseSourceTreeAbove()
    {
        string repo = Path.Combine(mDir.Path, "repo");
        string bin = Path.Combine(repo, "tests", "X", "bin", "Debug", "net10.0");
        Directory.CreateDirectory(bin);
        Directory.CreateDirectory(Path.Combine(repo, "tests", "assets")); // not a source tree's assets
        // The way up from bin passes tests/assets, so a search that went by folder name alone
        // would return that decoy instead of null.
        Assert.Null(Application.FindAssetsRoot(bin));

        Directory.CreateDirectory(Path.Combine(repo, "assets"));
        File.WriteAllText(Path.Combine(repo, "Slowfire.sln"), "");
        Assert.Equal(Path.Combine(repo, "assets"), Application.FindAssetsRoot(bin));

        // Both candidates exist from here on, so this settles the priority: the copy next to the
        // binaries wins even with no solution file beside it.
        Directory.CreateDirectory(Path.Combine(bin, "assets"));
        Assert.Equal(Path.Combine(bin, "assets"), Application.FindAssetsRoot(bin));
    }

    [Fact]
    public void DataPath_FromTestBinaries_IsTheRepositorysAssets()
    {
        // Holds when the test binaries run from inside the repository checkout, since the assets
        // are found by walking up from them.
        Assert.True(File.Exists(Path.Combine(Application.dataPath, "..", "Slowfire.sln")));
        Assert.True(Directory.Exists(Path.Combine(Application.dataPath, "Resources")));
    }

    [Fact]
    public void SetDataPath_MovesAssetsAndStreamingAssets()
    {
        try
        {
            Application.SetDataPath(mDir.Path);
            Assert.Equal(mDir.Path, Application.dataPath);
            Assert.Equal(Path.Combine(mDir.Path, "StreamingAssets"), Application.streamingAssetsPath);
        }
        finally
        {
            // Null takes the override back, and does so even when an assertion throws, so the
            // temporary path does not linger in static state.
            Application.SetDataPath(null);
        }
    }

    /// <summary>
    /// For Chinese the region (zh_TW) or the script (zh-Hant-HK) picks the variant, and a bare "zh"
    /// stays Chinese. Encoding suffixes and "@" modifiers do not affect the result, and the C and
    /// POSIX locales count as English.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("en_GB.UTF-8@euro", SystemLanguage.English)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("POSIX", SystemLanguage.English)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    public void LanguageFromLocale_MapsPosixAndCultureNames(string locale, SystemLanguage expected)
    {
        Assert.Equal(expected, Application.LanguageFromLocale(locale));
    }

    [Fact]
    public void DetectLanguage_UsesPosixVariableOrder_ThenUiCulture()
    {
        var env = new Dictionary<string, string?> { ["LANG"] = "fr_FR.UTF-8", ["LC_ALL"] = "de_DE.UTF-8" };
        var culture = CultureInfo.GetCultureInfo("ja-JP");
        // LC_ALL outranks LANG, so German wins while both are set. Removing it leaves French, and
        // with no variables at all the culture passed in decides.
        Assert.Equal(SystemLanguage.German, Application.DetectLanguage(n => env.GetValueOrDefault(n), culture));
        env.Remove("LC_ALL");
        Assert.Equal(SystemLanguage.French, Application.DetectLanguage(n => env.GetValueOrDefault(n), culture));
        env.Clear();
        Assert.Equal(SystemLanguage.Japanese, Application.DetectLanguage(n => env.GetValueOrDefault(n), culture));

        Application.systemLanguage = SystemLanguage.ChineseSimplified;
        Assert.Equal(SystemLanguage.ChineseSimplified, Application.systemLanguage);
    }

    /// <summary>
    /// "3" has to fail even though Enum.TryParse accepts numeric text, so a bare enum parse is not
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("ChineseSimplified", true, SystemLanguage.ChineseSimplified)]
    [InlineData("english", true, SystemLanguage.English)]
    [InlineData("zh-TW", true, SystemLanguage.ChineseTraditional)]
    [InlineData("3", false, SystemLanguage.Unknown)]
    [InlineData("Klingon", false, SystemLanguage.Unknown)]
    public void TryParseLanguage_AcceptsNamesAndLocales(string text, bool ok, SystemLanguage expected)
    {
        Assert.Equal(ok, Application.TryParseLanguage(text, out var language));
        // The out value is checked on success alone, so the Unknown in the failing rows is not
        // asserted.
        if (ok) Assert.Equal(expected, language);
    }

    [Fact]
    public void NotifyFocus_RaisesOnlyOnChange_AndQuitOnlyRequests()
    {
        var seen = new List<bool>();
        int quits = 0;
        Application.focusChanged += seen.Add;
        Application.quitting += () => quits++;

        // Focus starts out as true, so this first call raises nothing. The sequence true, false,
        // false, true therefore yields just false and true.
        Application.NotifyFocus(true);
        Application.NotifyFocus(false);
        Application.NotifyFocus(false);
        Application.NotifyFocus(true);
        Assert.Equal([false, true], seen);

        // Quit sets the request flag and runs no handlers; they run when RaiseQuitting is called.
        Application.Quit();
        Assert.True(Application.isQuitRequested);
        Assert.Equal(0, quits);
        Application.RaiseQuitting();
        Assert.Equal(1, quits);
    }

    [Fact]
    public void OpenURL_HandsAbsoluteUrlsToOpener_AndRefusesOthers()
    {
        var opened = new List<string>();
        using var capture = Log.BeginCapture();
        // No opener has been assigned yet, so the address goes to the log at Info level and is
        // still remembered in lastOpenedURL.
        Application.OpenURL("https://example.org/game?id=1");
        Assert.Equal("https://example.org/game?id=1", Application.lastOpenedURL);
        Assert.True(capture.Contains(LogLevel.Info, "https://example.org/game?id=1"));

        Application.urlOpener = opened.Add;
        Application.OpenURL("mailto:support@example.org");
        // Being absolute is not enough: the file address is refused too, and on Unix Uri also
        // parses "/etc/passwd" as an absolute file address. Each of the five strings logs one
        // warning and leaves lastOpenedURL as it was.
        foreach (string bad in new[] { "", "--help", "relative/page", "file:///etc/passwd", "/etc/passwd" })
            Application.OpenURL(bad);

        Assert.Equal(["mailto:support@example.org"], opened);
        Assert.Equal("mailto:support@example.org", Application.lastOpenedURL);
        Assert.Equal(5, capture.Messages(LogLevel.Warning).Count);
    }

    [Fact]
    public void InternetReachability_CanBeOverridden()
    {
        // The starting value depends on the machine, so the test asks no more than that it is a
        // defined member.
        Assert.True(Enum.IsDefined(Application.internetReachability));
        Application.internetReachability = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
        EngineRuntime.ResetForTests(mDir.Path);
        Application.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Application.internetReachability);
    }
}
