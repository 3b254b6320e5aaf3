/*
 * Paints an engine texture red, uploads it, repaints it blue and asks for its GPU copy again, then
 * reads back a tiny drawing of it to see which paint arrives. The GPU resources live inside the
 * try block, so they are disposed before the finally closes the window they depend on.
 */
using System.Numerics;
using Raylib_cs;
using Slowfire.Desktop.Rendering;
using Slowfire.Engine;

namespace Slowfire.Desktop.Tests.Rendering;

/// <summary>GPU copies of engine textures, in a hidden window of the test process.</summary>
public sealed class GpuTextureTests : EngineTestBase
{
    /// <summary>
    /// Sets each pixel and then calls Apply, the step after which the test expects the GPU copy to
    /// follow.
    /// </summary>
    private static void Fill(Engine.Texture2D tex, Engine.Color c)
    {
        for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++) tex.SetPixel(x, y, c);
        tex.Apply();
    }

    [DisplayFact]
    public void Texture_RepaintedAndApplied_IsShownNewWhenDrawnSmall()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "gpu textures");
        try
        {
            using var gpu = new GpuResources();
            var tex = new Engine.Texture2D(64, 64);
            Fill(tex, Engine.Color.red);
            // This first lookup makes the red copy; without it the blue paint would be a first
            // upload and prove nothing about updating.
            Assert.NotNull(gpu.Texture(tex));
            Fill(tex, Engine.Color.blue);
            var shown = gpu.Texture(tex)!.Value.texture;

            // Drawn at 2×2 the picture comes from its smallest sizes, which must show the new paint too.
            var target = Raylib.LoadRenderTexture(2, 2);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.DrawTexturePro(shown, new Rectangle(0, 0, 64, 64), new Rectangle(0, 0, 2, 2), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(target.Texture);
            var c = Raylib.GetImageColor(img, 1, 1);
            Raylib.UnloadImage(img);
            Raylib.UnloadRenderTexture(target);
            // Pure blue reads near B 255, R 0, while stale red gives the reverse and fails both
            // halves.
            Assert.True(c.B > 200 && c.R < 50, $"the texture drawn small still shows its old paint: {c}");

            // destroying the texture frees its GPU copy
            EngineObject.DestroyImmediate(tex);
            Assert.Null(tex.HostData);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
