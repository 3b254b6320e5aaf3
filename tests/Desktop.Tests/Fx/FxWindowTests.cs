using System.Numerics;
using Raylib_cs;
using Slowfire.Desktop.Showcase;
using Slowfire.Engine;

namespace Slowfire.Desktop.Tests.Fx;

/// <summary>The effects check scene drawn by the real executable, read back pixel by pixel.</summary>
public sealed class FxWindowTests : IDisposable
{
    private const int W = 540, H = 960;
    private readonly TempDirectory mDir = new();

    public void Dispose() => mDir.Dispose();

    [WindowFact]
    public unsafe void FxCheck_DrawsOutlineParticlesAndVideoStill_WhereTheSceneSaysTheyAre()
    {
        var file = mDir.File("fx.png");
        var (code, output) = HostProcess.Run(true, "--scene", "FxCheck", "--size", $"{W}x{H}", "--screenshot", file, "--screenshot-frame", "10", "--data-dir", mDir.File("data"));
        Assert.True(code == 0, output);
        Assert.True(File.Exists(file), output);
        var img = Raylib.LoadImage(file);
        var px = Raylib.LoadImageColors(img);
        try
        {
            Assert.Equal((W, H), (img.Width, img.Height));
            Raylib_cs.Color At(Vector2 bottomLeft) => px[(H - 1 - (int)bottomLeft.Y) * W + (int)bottomLeft.X];

            var (cubeLeft, cubeCentre, particle) = Project();

            // The rim: red just outside the cube's near left edge, black further out, the grey cube itself inside.
            var rim = At(cubeLeft - new Vector2(2, 0));
            Assert.True(rim.R > 150 && rim.G < 80 && rim.B < 80, $"no red outline left of the cube: {rim}");
            var beyond = At(cubeLeft - new Vector2(14, 0));
            Assert.True(beyond.R < 30, $"the outline is too wide: {beyond}");
            var inside = At(cubeCentre);
            Assert.True(MathF.Abs(inside.R - inside.G) < 10 && inside.R is > 90 and < 170, $"the cube is not drawn over its outline: {inside}");

            var spark = At(particle);
            Assert.True(spark.G > 180 && spark.R < 60 && spark.B < 60, $"no green particle at its place: {spark}");
            var beside = At(particle + new Vector2(60, 0));
            Assert.True(beside.G < 30, $"the particle is larger than its size: {beside}");

            var coin = At(FxCheckScene.CanvasParticleAt);
            Assert.True(coin.B > 180 && coin.R < 60, $"no canvas particle: {coin}");

            // The video still: a light play sign in the middle of a dark panel.
            var middle = At(FxCheckScene.VideoAt);
            var corner = At(FxCheckScene.VideoAt - FxCheckScene.VideoSize * 0.45f);
            Assert.True(middle.R > 180 && middle.G > 180, $"no play sign: {middle}");
            Assert.True(corner.R < 90 && corner.B > corner.R && corner.B > 40, $"no dark panel: {corner}");

            // The snapshot of the camera, shown small: the green particle where the camera sees it.
            var shotOrigin = FxCheckScene.SnapshotAt - FxCheckScene.SnapshotSize / 2;
            var inShot = At(shotOrigin + particle / new Vector2(W, H) * FxCheckScene.SnapshotSize);
            Assert.True(inShot.G > 150 && inShot.R < 80, $"the snapshot does not show the particle: {inShot}");
            var shotBackground = At(shotOrigin + new Vector2(4, 4));
            Assert.True(shotBackground.R < 30 && shotBackground.G < 30, $"the snapshot is not the camera's black view: {shotBackground}");
        }
        finally
        {
            Raylib.UnloadImageColors(px);
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Screen points (bottom-left pixels) of the cube's near left edge and centre, and of the particle.</summary>
    private (Vector2 cubeLeft, Vector2 cubeCentre, Vector2 particle) Project()
    {
        var cam = HeadlessScene.Load("FxCheck", W, H, mDir.File("engine"));
        float half = FxCheckScene.CubeSize / 2;
        var c = FxCheckScene.CubePosition;
        static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
        return (Xy(cam.WorldToScreenPoint(c + new Vector3(-half, 0, -half))), Xy(cam.WorldToScreenPoint(c)), Xy(cam.WorldToScreenPoint(FxCheckScene.ParticlePosition)));
    }
}
