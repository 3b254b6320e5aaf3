using System.Numerics;
using Raylib_cs;

namespace Slowfire.Desktop.Rendering;

/// <summary>3D drawing on the current target between <see cref="Begin"/> and <see cref="End"/>; the projection is pushed, so what follows End draws as before.</summary>
internal static class Rlgl3D
{
    /// <summary>Flushes what was drawn so far, then sets the viewport and the matrices (as raylib reads them), depth test on.</summary>
    public static void Begin(int x, int y, int width, int height, Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
    }

    /// <summary>Flushes the 3D drawing and restores the projection from before <see cref="Begin"/>, depth test off.</summary>
    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }
}
