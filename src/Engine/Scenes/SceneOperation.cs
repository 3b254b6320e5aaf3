namespace Slowfire.Engine;

/// <summary>A queued scene load or unload: the file is read in the background, the objects are built on the main thread.</summary>
internal sealed class SceneOperation : AsyncOperation
{
    public SceneOperation(string name, LoadSceneMode mode, int frame)
    {
        Name = name;
        Mode = mode;
        Frame = frame;
    }

    public string Name { get; }
    public LoadSceneMode Mode { get; }

    /// <summary>The frame it was requested in; it completes in a later one.</summary>
    public int Frame { get; }

    public Action<Scene>? Builder { get; init; }
    public Task<string>? Read { get; init; }

    /// <summary>Set for an unload.</summary>
    public Scene? Unload { get; init; }

    /// <summary>The loaded scene once done; null when the load failed.</summary>
    public Scene? Result { get; set; }

    public void SetProgress(float value) => progress = value;

    public void Finish() => Complete();
}
