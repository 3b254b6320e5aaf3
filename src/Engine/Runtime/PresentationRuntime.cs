namespace Slowfire.Engine;

/// <summary>Loop hooks and test reset of the rendering, UI, input and audio statics.</summary>
internal static class PresentationRuntime
{
    public static void Install()
    {
        AssetLoaders.Register();
    }

    public static void Reset()
    {
        Input.Reset();
        EventSystem.Reset();
        AudioSystem.Reset();
        AudioListener.Reset();
        Renderer.Reset();
        Camera.Reset();
        Light.Reset();
        Canvas.Reset();
        RenderSettings.Reset();
        RenderTexture.Reset();
        TextMetrics.Reset();
        GraphicsHost.Current = null;
    }
}
