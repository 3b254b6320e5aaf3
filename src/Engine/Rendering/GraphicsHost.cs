namespace Slowfire.Engine;

/// <summary>What the engine asks of the window's renderer outside the normal frame (one-off camera draws, pixel reads).</summary>
public interface IGraphicsHost
{
    /// <summary>Draws <paramref name="camera"/> now into its target texture (or the screen).</summary>
    void RenderCamera(Camera camera);

    /// <summary>Copies <paramref name="source"/> of <see cref="RenderTexture.active"/> (or the screen) into <paramref name="destination"/> at (x, y).</summary>
    void ReadPixels(Texture2D destination, Rect source, int x, int y);
}

/// <summary>The installed graphics host; null when running headless.</summary>
public static class GraphicsHost
{
    private sealed class State
    {
        public IGraphicsHost? Current;
    }

    private static State S => EngineRuntime.Slot<State>();

    public static IGraphicsHost? Current { get => S.Current; set => S.Current = value; }
}
