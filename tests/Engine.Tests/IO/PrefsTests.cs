/*
 * Checks that the static Prefs store keeps typed values across restarts and survives crashes,
 * damaged files and failed writes. Changes live in memory until Save, Shutdown or an autosave
 * driven by Tick writes them out as JSON. Calling Initialize again drops the memory and reloads
 * from disk, and so plays the part of a restart. The constructor gives each test case its own
 * folder, because the store is shared by the whole process.
 */
using Slowfire.Engine;
using Slowfire.Testing;

namespace Slowfire.Engine.Tests.IO;

public sealed class PrefsTests : IDisposable
{
    private readonly TempDirectory mDir = new();

    public PrefsTests()
    {
        EngineRuntime.ResetForTests(mDir.Path);
        Log.consoleEnabled = false;
    }

    public void Dispose() => mDir.Dispose();

    private string PrefsFile => mDir.File(Prefs.FileName);

    [Fact]
    public void Values_KeepTheirType_AcrossSaveAndReload()
    {
        Prefs.SetInt("int", int.MinValue);
        Prefs.SetFloat("float", 0.1f);
        Prefs.SetFloat("whole", 3f);
        Prefs.SetString("text", "中文 \"q\"");
        Assert.True(Prefs.Save());
        // compact, keys in ordinal order, floats in their shortest form, a whole float with its point
        Assert.Equal("{\"float\":0.1,\"int\":-2147483648,\"text\":\"中文 \\\"q\\\"\",\"whole\":3.0}", File.ReadAllText(PrefsFile));
        Prefs.Initialize(mDir.Path);

        Assert.Equal(int.MinValue, Prefs.GetInt("int"));
        Assert.Equal(0.1f, Prefs.GetFloat("float"));
        Assert.Equal(3f, Prefs.GetFloat("whole"));
        Assert.Equal("中文 \"q\"", Prefs.GetString("text"));
        // a value of another type reads as the default
        Assert.Equal(7, Prefs.GetInt("whole", 7));
        Assert.Equal(2.5f, Prefs.GetFloat("int", 2.5f));
        Assert.Equal("d", Prefs.GetString("int", "d"));
        Assert.Equal(9, Prefs.GetInt("absent", 9));
        Assert.True(Prefs.HasKey("whole"));
        Assert.False(Prefs.HasKey("absent"));
    }

    [Fact]
    public void Autosave_WritesAboutASecondAfterFirstChange_SoACrashKeepsSavedValues()
    {
        // Tick takes the current time in seconds. The delay runs from the first Tick that sees a
        // change, at 10.0, and the later change does not restart it: 10.9 is too early and 11.0
        // writes both values.
        Prefs.SetInt("LevelIndex", 4);
        Prefs.Tick(10.0);
        Prefs.SetInt("CoinCount", 300);
        Prefs.Tick(10.9);
        Assert.False(File.Exists(PrefsFile));
        Prefs.Tick(11.0);
        Assert.True(File.Exists(PrefsFile));
        Assert.False(Prefs.isDirty);

        Prefs.SetInt("CoinCount", 400);
        // This Tick only starts a new delay, so the 400 is still in memory when the store is
        // dropped, and the reload finds 300.
        Prefs.Tick(11.5);
        // crash: the in-memory store is dropped without Shutdown
        Prefs.Initialize(mDir.Path);
        Assert.Equal(4, Prefs.GetInt("LevelIndex"));
        Assert.Equal(300, Prefs.GetInt("CoinCount"));
    }

    [Fact]
    public void Shutdown_SavesDeletesAndUnsavedChanges()
    {
        Prefs.SetInt("a", 1);
        Prefs.SetInt("b", 2);
        // Saving first puts "a" on disk, so its absence later shows that the deletion was written
        // too.
        Prefs.Save();
        Prefs.DeleteKey("a");
        Prefs.SetString("c", "x");
        Prefs.Shutdown();
        Prefs.Initialize(mDir.Path);
        Assert.False(Prefs.HasKey("a"));
        Assert.Equal(2, Prefs.GetInt("b"));
        Assert.Equal("x", Prefs.GetString("c"));

        Prefs.DeleteAll();
        Prefs.Shutdown();
        Prefs.Initialize(mDir.Path);
        Assert.False(Prefs.HasKey("b"));
        Assert.False(Prefs.HasKey("c"));
    }

    [Fact]
    public void EngineShutdown_SavesUnsavedValues_EvenWhenAQuitHandlerFails()
    {
        Prefs.SetInt("CoinCount", 500);
        // Kept in a variable because the event is static and only the same delegate can be taken
        // off again.
        Action failing = () => throw new InvalidOperationException("quit handler failed");
        Application.quitting += failing;
        // The handler's exception still reaches the caller, but it must not keep the values from
        // being saved.
        try { Assert.Throws<InvalidOperationException>(EngineRuntime.Shutdown); }
        finally { Application.quitting -= failing; }
        Prefs.Initialize(mDir.Path);
        Assert.Equal(500, Prefs.GetInt("CoinCount"));
    }

    [Fact]
    public void Load_IgnoresTornTempFile_WhenCompleteFileExists()
    {
        Prefs.SetInt("LevelIndex", 12);
        Prefs.Save();
        // Imitates a crash halfway through writing the temporary file: the leftover must neither
        // be read in place of the complete file nor block the next save.
        File.WriteAllText(PrefsFile + ".tmp", "{\"LevelIndex\":13,\"Coin");

        Prefs.Initialize(mDir.Path);
        Assert.Equal(12, Prefs.GetInt("LevelIndex"));
        Prefs.SetInt("LevelIndex", 14);
        Assert.True(Prefs.Save());
        Prefs.Initialize(mDir.Path);
        Assert.Equal(14, Prefs.GetInt("LevelIndex"));
    }

    /// <summary>
    /// The rows are a cut-off object, an empty file, valid JSON that is not an object, and a file
    /// of NUL characters.
    /// </summary>
    [Theory]
    [InlineData("{\"LevelIndex\":12,\"CoinC")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("\u0000\u0000\u0000")]
    public void Load_SetsUnreadableFileAside_AndStartsEmpty(string contents)
    {
        File.WriteAllText(PrefsFile, contents);
        using var capture = Log.BeginCapture();
        Prefs.Initialize(mDir.Path);

        Assert.False(Prefs.HasKey("LevelIndex"));
        Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.False(File.Exists(PrefsFile));
        // The bad file is renamed with its contents unchanged, so the data can still be looked at,
        // and the usual name is free for the next save.
        string aside = Assert.Single(Directory.GetFiles(mDir.Path, "prefs.json.corrupt-*"));
        Assert.Equal(contents, File.ReadAllText(aside));

        Prefs.SetInt("LevelIndex", 1);
        Assert.True(Prefs.Save());
        Prefs.Initialize(mDir.Path);
        Assert.Equal(1, Prefs.GetInt("LevelIndex"));
    }

    [Fact]
    public void Load_SkipsMembersOfUnstoredKinds_AndKeepsTheRest()
    {
        // Only "c" is of a stored kind. The boolean, the null and 3000000000, which is too large
        // for an int, cost one warning each, but they do not condemn the whole file.
        File.WriteAllText(PrefsFile, "{\"a\":true,\"b\":3000000000,\"c\":5,\"d\":null}");
        using var capture = Log.BeginCapture();
        Prefs.Initialize(mDir.Path);
        Assert.Equal(5, Prefs.GetInt("c"));
        Assert.False(Prefs.HasKey("a"));
        Assert.False(Prefs.HasKey("b"));
        Assert.Equal(3, capture.Messages(LogLevel.Warning).Count);
    }

    /// <summary>
    /// Both numbers are valid doubles beyond float.MaxValue, about 3.4e38. As floats they would
    /// become infinite, and JSON cannot express that, so a later save would fail. The member is
    /// dropped at load with a warning that names it.
    /// </summary>
    [Theory]
    [InlineData("1e39")]
    [InlineData("-3.5e38")]
    public void Load_SetsAsideFloatsBeyondFloatRange_SoSavingKeepsWorking(string number)
    {
        File.WriteAllText(PrefsFile, $"{{\"volume\":{number},\"c\":5}}");
        using var capture = Log.BeginCapture();
        Prefs.Initialize(mDir.Path);
        Assert.False(Prefs.HasKey("volume"));
        Assert.Equal(5, Prefs.GetInt("c"));
        Assert.Contains("volume", Assert.Single(capture.Messages(LogLevel.Warning)));

        Prefs.SetInt("later", 7);
        // The first Tick sees the change and the second, a second later, saves it; a clean flag
        // shows that the write succeeded.
        Prefs.Tick(0);
        Prefs.Tick(1);
        Assert.False(Prefs.isDirty);
        Prefs.Initialize(mDir.Path);
        Assert.Equal(7, Prefs.GetInt("later"));
        Assert.Equal(5, Prefs.GetInt("c"));
    }

    [Fact]
    public void SyncDirectory_FlushesAnExistingFolder_AndReportsAMissingOne()
    {
        // On Windows the result is false even for a folder that exists, so callers must not take
        // false there as a lost write. A missing folder gives false as well, not an exception.
        Assert.Equal(!OperatingSystem.IsWindows(), FileSync.SyncDirectory(mDir.Path));
        Assert.False(FileSync.SyncDirectory(mDir.File("no-such-folder")));
    }

    [Fact]
    public void Save_ReportsFailure_AndAutosaveRetriesLater()
    {
        Directory.CreateDirectory(PrefsFile + ".tmp"); // the temp file cannot be created
        using var capture = Log.BeginCapture();
        Prefs.SetInt("a", 1);
        // The delay starts at 0 and the attempt at 1 fails with one error. The change stays marked
        // as unsaved, so it is tried again.
        Prefs.Tick(0);
        Prefs.Tick(1);
        Assert.True(Prefs.isDirty);
        Assert.Single(capture.Messages(LogLevel.Error));

        Directory.Delete(PrefsFile + ".tmp");
        // Half a second after the failed attempt is too early, although the obstacle is gone; the
        // retry waits a full second and succeeds at 2.
        Prefs.Tick(1.5);
        Assert.True(Prefs.isDirty);
        Prefs.Tick(2);
        Assert.False(Prefs.isDirty);
        Prefs.Initialize(mDir.Path);
        Assert.Equal(1, Prefs.GetInt("a"));
    }

    [Fact]
    public void SetFloat_RefusesNonFiniteValues()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Prefs.SetFloat("f", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Prefs.SetFloat("f", float.PositiveInfinity));
        // The value is refused before it is stored, so no entry is left behind that could not be
        // written as JSON.
        Assert.False(Prefs.HasKey("f"));
    }
}
