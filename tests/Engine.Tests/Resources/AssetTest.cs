using Slowfire.Engine;

namespace Slowfire.Engine.Tests;

/// <summary>An engine test with its own assets folder (Resources and Scenes) and the error lines it logged.</summary>
public abstract class AssetTest : EngineTest
{
    protected readonly string AssetsDir;
    protected readonly List<string> Errors = new();
    private readonly Action<LogLevel, string> mCapture;

    protected AssetTest()
    {
        AssetsDir = Path.Combine(DataDir, "assets");
        Directory.CreateDirectory(Path.Combine(AssetsDir, "Resources"));
        Directory.CreateDirectory(Path.Combine(AssetsDir, "Scenes"));
        Application.SetDataPath(AssetsDir);
        mCapture = (level, line) => { if (level == LogLevel.Error) Errors.Add(line); };
        Log.Logged += mCapture;
    }

    /// <summary>Writes a file below Resources; <paramref name="relativeFile"/> includes the extension.</summary>
    protected void WriteResource(string relativeFile, string content) => Write(Path.Combine(AssetsDir, "Resources", relativeFile), content);

    protected void WriteScene(string name, string json) => Write(Path.Combine(AssetsDir, "Scenes", name + ".json"), json);

    private static void Write(string file, string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, content);
    }

    public override void Dispose()
    {
        Log.Logged -= mCapture;
        Application.SetDataPath(null);
        base.Dispose();
    }
}
