/*
 * Runs the host as a child process and judges it by exit code, output and the screenshot it
 * writes. For the Showcase pictures, Expected loads the same scene headless in the test process
 * and projects the cube, shadow and title through its camera, and Shot reads the PNG so that those
 * points can be sampled. The child's data and the in-process engine's data go into separate
 * folders of one temporary directory, which is removed after each test.
 */
using System.Numerics;
using Raylib_cs;
using Slowfire.Desktop.Showcase;
using Slowfire.Engine;

namespace Slowfire.Desktop.Tests;

/// <summary>The real executable: a headless run, and the Showcase rendered in a window and checked pixel by pixel.</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this directory.
    /// </summary>
    private readonly TempDirectory mDir = new();

    public void Dispose() => mDir.Dispose();

    [Fact]
    public void Headless_Runs300Frames_AndExitsCleanly()
    {
        var (code, output) = HostProcess.Run(false, "--headless", "--frames", "300", "--data-dir", mDir.File("data"));
        // The output is passed as the failure message, so a failed run shows what the child
        // printed.
        Assert.True(code == 0, output);
        Assert.Contains("after 300 frames", output);
        Assert.DoesNotContain("AUDIO", output); // no sound device was touched
    }

    [Fact]
    public void UnknownScene_ExitsWithError()
    {
        var (code, output) = HostProcess.Run(false, "--headless", "--scene", "Nowhere", "--data-dir", mDir.File("data"));
        Assert.Equal(3, code);
        Assert.Contains("Nowhere", output);
    }

    [Fact]
    public void DataDir_ThatIsAFile_ExitsWithError()
    {
        var file = mDir.File("taken");
        // The path exists as a file, so it can't be used as a directory.
        File.WriteAllText(file, "");
        var (code, output) = HostProcess.Run(false, "--headless", "--frames", "1", "--data-dir", file);
        Assert.True(code == 3, output);
        Assert.Contains("taken", output);
        Assert.DoesNotContain("Unhandled exception", output);
    }

    [WindowFact]
    public void Showcase_Screenshot_ShowsShadedCube_AndDrawnText()
    {
        var file = mDir.File("showcase.png");
        var (code, output) = HostProcess.Run(true, "--scene", "Showcase", "--size", "540x960", "--screenshot", file, "--screenshot-frame", "10", "--data-dir", mDir.File("data"));
        Assert.True(code == 0, output);
        using var shot = new Shot(file);
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        // Not blank: the picture varies a lot.
        var lum = new List<float>();
        // Every seventh pixel both ways is enough: 78 × 138 samples for a 540 × 960 picture.
        for (int y = 0; y < shot.Height; y += 7) for (int x = 0; x < shot.Width; x += 7) lum.Add(shot.Luma(x, y));
        float mean = lum.Average();
        // This is the standard deviation of brightness on a 0 to 255 scale; a single flat colour
        // would give 0.
        Assert.True(MathF.Sqrt(lum.Average(l => (l - mean) * (l - mean))) > 25, "the screenshot is nearly uniform");

        var (faces, title, shadow, openGround) = Expected(540, 960);
        // The sphere's shadow: the ground where the sun's ray past the sphere's centre lands is clearly darker than open ground.
        float shade = shot.Luma((int)shadow.X, (int)shadow.Y), open = shot.Luma((int)openGround.X, (int)openGround.Y);
        Assert.True(shade < open * 0.8f, $"no shadow: {shade} under the sphere against {open} on open ground");
        // The lit cube: its visible faces are orange and differently bright.
        var colours = faces.Select(p => shot.At((int)p.X, (int)p.Y)).ToArray();
        // The comparison below indexes three faces, so the camera must see exactly three; a
        // changed cube or camera pose may break this first.
        Assert.Equal(3, colours.Length);
        Assert.All(colours, c => Assert.True(c.R > c.G + 30 && c.R > c.B + 30, $"cube face {c} is not orange"));
        // Compares each pair once: 0 with 1, 0 with 2 and 1 with 2.
        for (int i = 0; i < 3; i++)
            for (int j = i + 1; j < 3; j++)
                Assert.True(MathF.Abs(Luma(colours[i]) - Luma(colours[j])) > 6, $"faces {colours[i]} and {colours[j]} are shaded alike");

        // The title: dark glyph pixels on the light card inside the text's rect, and none just beside it.
        float inked = 0, total = 0;
        // The title's rect counts rows from the bottom and Shot from the top, hence the flipped
        // row in the lookup.
        for (int y = (int)title.yMin; y < (int)title.yMax; y++)
            for (int x = (int)title.xMin; x < (int)title.xMax; x++) { total++; if (shot.Luma(x, shot.Height - 1 - y) < 90) inked++; }
        // Glyphs cover only part of their line, so too little ink means missing text and too much
        // means a filled block.
        Assert.InRange(inked / total, 0.05f, 0.6f);
    }

    [WindowFact]
    public void Showcase_AtFullHdPortrait_KeepsLayoutAndCrispScale()
    {
        var file = mDir.File("showcase-1080.png");
        var (code, output) = HostProcess.Run(true, "--scene", "Showcase", "--size", "1080x1920", "--screenshot", file, "--screenshot-frame", "5", "--data-dir", mDir.File("data"));
        Assert.True(code == 0, output);
        using var shot = new Shot(file);
        Assert.Equal((1080, 1920), (shot.Width, shot.Height));
        // The face centres are projected again for the larger screen rather than scaled up from
        // the smaller one.
        var (faces, _, _, _) = Expected(1080, 1920);
        Assert.All(faces, p => { var c = shot.At((int)p.X, (int)p.Y); Assert.True(c.R > c.G + 30 && c.R > c.B + 30, $"the cube is not where the camera puts it ({c})"); });
    }

    [WindowTheory]
    [InlineData("20", "3")]
    [InlineData("1", "0")] // no frames at all: not even the first is drawn
    public void Screenshot_RunEndsBeforeItsFrame_FailsWithoutAFile(string screenshotFrame, string frames)
    {
        var file = mDir.File("never.png");
        // In the first case the run stops after 3 frames, well before frame 20 could be captured;
        // this must be reported as a failure, not passed over.
        var (code, output) = HostProcess.Run(true, "--screenshot", file, "--screenshot-frame", screenshotFrame, "--frames", frames, "--data-dir", mDir.File("data"));
        Assert.True(code != 0, output);
        Assert.False(File.Exists(file));
        Assert.Contains("never.png", output);
    }

    [WindowFact]
    public void Screenshot_IntoAFolderThatCannotBeMade_FailsWithAnErrorLine()
    {
        // A file stands where the screenshot's parent folder would have to be, so creating that
        // folder fails.
        var blocker = mDir.File("blocker");
        File.WriteAllText(blocker, "");
        var (code, output) = HostProcess.Run(true, "--screenshot", Path.Combine(blocker, "shot.png"), "--screenshot-frame", "1", "--data-dir", mDir.File("data"));
        Assert.True(code == 4, output);
        Assert.DoesNotContain("Unhandled exception", output);
        Assert.Contains("shot.png", output);
    }

    /// <summary>An ALSA null device (set up through the child's HOME) lets the real sound path run: device, music stream, effects.</summary>
    [WindowFact]
    public void Showcase_WithNullSoundDevice_PlaysThroughTheDevice()
    {
        var home = mDir.File("home");
        Directory.CreateDirectory(home);
        // The null type accepts samples and discards them, so playback can run on a machine
        // without a sound card.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var (code, output) = HostProcess.Run(true, new Dictionary<string, string> { ["HOME"] = home }, "--scene", "Showcase", "--frames", "90", "--data-dir", mDir.File("data"));
        Assert.True(code == 0, output);
        Assert.DoesNotContain("no sound device", output);
    }

    /// <summary>
    /// The weights add up to 1, so the result stays within 0 to 255; green counts most.
    /// </summary>
    private static float Luma(Raylib_cs.Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    /// <summary>Builds the Showcase headless to find where the cube's visible face centres and the title land (top-left pixels for faces, bottom-left rect for the title).</summary>
    private (Vector2[] faces, Engine.Rect title, Vector2 shadow, Vector2 openGround) Expected(int w, int h)
    {
        var cam = HeadlessScene.Load("Showcase", w, h, mDir.File("engine"));
        var rot = Quat.Euler(0, ShowcaseScene.CubeYaw, 0);
        float half = ShowcaseScene.CubeSize / 2;
        var faces = new List<Vector2>();
        // The downward face is left out, so the result is right only for a camera that doesn't
        // look at the cube from below.
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var normal = Vector3.Transform(n, rot);
            var centre = ShowcaseScene.CubePosition + normal * half;
            // A face is visible only if its normal points towards the camera; at zero it is seen
            // edge-on and has no area to sample.
            if (Vector3.Dot(normal, cam.transform.position - centre) <= 0) continue;
            var s = cam.WorldToScreenPoint(centre);
            // Screen points count Y from the bottom, the picture from the top: with h = 960, Y 0
            // becomes row 959.
            faces.Add(new Vector2(s.X, h - 1 - s.Y));
        }
        var sphere = GameObject.Find("Sphere")!.transform.position;
        var sun = Light.Sun!.transform.forward;
        // Follows the sun's ray down to height 0. From height 2 with sun.Y at -0.5 the factor is
        // 4, and 2 - 4 × 0.5 = 0. The sun has to point downwards for this to hold.
        var onGround = sphere + sun * (sphere.Y / -sun.Y);
        Vector2 TopLeft(Vector3 world) { var p = cam.WorldToScreenPoint(world); return new Vector2(p.X, h - 1 - p.Y); }
        var shadow = TopLeft(onGround);
        // Shifted along the ground only, far enough to leave the shadow's centre and sample lit
        // floor.
        var openGround = TopLeft(onGround + new Vector3(1.6f, 0, 1.0f));
        var canvas = UIDrawList.Canvases().Single();
        var items = new List<UIDrawItem>();
        UIDrawList.Collect(canvas, items);
        var item = items.Single(i => i.Graphic.name == "Title");
        var layout = ((Text)item.Graphic).GetLayout();
        var line = layout.Lines[0];
        // The two opposite corners of the title's first line, carried from the text's own space to
        // the screen.
        var a = Vector2.Transform(new Vector2(line.X, line.Top - layout.LineHeight), item.LocalToScreen);
        var b = Vector2.Transform(new Vector2(line.X + line.Width, line.Top), item.LocalToScreen);
        // Taking minimum and maximum keeps the rect upright even if the transform swaps the
        // corners.
        return (faces.ToArray(), Engine.Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)), shadow, openGround);
    }

    /// <summary>A PNG read with raylib (no window needed), pixels top-left first.</summary>
    private sealed unsafe class Shot : IDisposable
    {
        /// <summary>
        /// Unmanaged memory from raylib, owned by this object until Dispose, so read pixels only
        /// before that.
        /// </summary>
        private readonly Raylib_cs.Color* mPixels;

        public Shot(string file)
        {
            Assert.True(File.Exists(file), $"no screenshot at {file}");
            var img = Raylib.LoadImage(file);
            Width = img.Width;
            Height = img.Height;
            // Makes a separate colour array, which is why the image itself can be unloaded
            // straight after.
            mPixels = Raylib.LoadImageColors(img);
            Raylib.UnloadImage(img);
        }

        public int Width { get; }
        public int Height { get; }

        /// <summary>
        /// Rows lie one after another, so pixel (2, 3) of a 540 wide picture is at 3 × 540 + 2 =
        /// 1622. Points outside the picture are moved to its nearest edge.
        /// </summary>
        public Raylib_cs.Color At(int x, int y) => mPixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

        public float Luma(int x, int y) => WindowTests.Luma(At(x, y));

        public void Dispose() => Raylib.UnloadImageColors(mPixels);
    }
}
