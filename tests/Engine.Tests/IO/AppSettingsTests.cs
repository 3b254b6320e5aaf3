/*
 * Checks that the static AppSettings store flattens a JSON file into dotted keys, lets values
 * given by Set win over the file, and falls back to defaults. The constructor resets the engine
 * onto a temporary folder before each test case, because settings and log are shared by the whole
 * process.
 */
using Slowfire.Engine;
using Slowfire.Testing;

namespace Slowfire.Engine.Tests.IO;

public sealed class AppSettingsTests : IDisposable
{
    private readonly TempDirectory mDir = new();

    public AppSettingsTests()
    {
        EngineRuntime.ResetForTests(mDir.Path);
        Log.consoleEnabled = false;
    }

    public void Dispose() => mDir.Dispose();

    [Fact]
    public void Load_ReadsNestedValuesByDottedKey_AndOverridesWin()
    {
        string path = mDir.File("app.json");
        File.WriteAllText(path, "{\"services\":{\"baseUrl\":\"http://127.0.0.1:8080/\",\"retries\":3},\"scale\":0.5,\"ads\":true,\"none\":null,\"list\":[1,2]}");
        // Set comes before Load on purpose: the file's 3 must not replace the 5.
        AppSettings.Set("services.retries", "5");
        Assert.True(AppSettings.Load(path));

        Assert.Equal("http://127.0.0.1:8080/", AppSettings.GetString("services.baseUrl"));
        Assert.Equal(5, AppSettings.GetInt("services.retries"));
        Assert.Equal(0.5f, AppSettings.GetFloat("scale"));
        Assert.True(AppSettings.GetBool("ads"));
        Assert.Equal("[1,2]", AppSettings.GetString("list"));
        // A null member and an object itself count as absent; only leaves become keys, while an
        // array is kept as its JSON text.
        Assert.False(AppSettings.HasKey("none"));
        Assert.False(AppSettings.HasKey("services"));
        Assert.Equal("d", AppSettings.GetString("missing", "d"));
        // a value that does not convert gives the default
        Assert.Equal(7, AppSettings.GetInt("services.baseUrl", 7));
        Assert.True(AppSettings.GetBool("scale", true));
    }

    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("[1]")]
    [InlineData(null)]
    public void Load_ReportsUnusableFile_AndKeepsOverrides(string? contents)
    {
        string path = mDir.File("app.json");
        // The null row writes no file and so covers a missing one; "[1]" is valid JSON but has no
        // keys to read.
        if (contents is not null) File.WriteAllText(path, contents);
        AppSettings.Set("a", "x");
        using var capture = Log.BeginCapture();

        Assert.False(AppSettings.Load(path));
        Assert.Single(capture.Messages(LogLevel.Error));
        Assert.Equal("x", AppSettings.GetString("a"));
    }
}
