/*
 * Checks how command line arguments become HostOptions, and how the picture is fitted into a
 * window of another shape. Parsing reports a bad argument through Error and does not throw: Error
 * is null when all is well and holds a reason when something is refused.
 */
namespace Slowfire.Desktop.Tests;

public sealed class HostOptionsTests
{
    [Fact]
    public void Parse_ReadsEveryFlag()
    {
        // The -7 shows that a value may begin with a dash where a number is expected, and the
        // service address loses its trailing slash.
        var o = HostOptions.Parse(new[] { "--headless", "--frames", "300", "--scene", "GameScene", "--size", "1080x1920", "--data-dir", "/tmp/d",
            "--lang", "Chinese", "--services", "http://127.0.0.1:5000/", "--seed", "-7", "--stats", "--uncapped", "--supersample" });
        Assert.Null(o.Error);
        Assert.True(o.Headless);
        Assert.Equal(300, o.Frames);
        Assert.Equal("GameScene", o.Scene);
        Assert.Equal((1080, 1920), (o.Width, o.Height));
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("Chinese", o.Language);
        Assert.Equal("http://127.0.0.1:5000", o.ServicesUrl);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Stats && o.Uncapped && o.Supersample);
    }

    [Fact]
    public void Parse_Defaults_AndScreenshotFrame()
    {
        // Frames and Scene stay null when not given, which keeps "not set" apart from any real
        // value.
        var d = HostOptions.Parse(Array.Empty<string>());
        Assert.Null(d.Error);
        Assert.False(d.Headless);
        Assert.Null(d.Frames);
        Assert.Null(d.Scene);
        Assert.Equal((540, 960), (d.Width, d.Height));
        Assert.False(d.Stats || d.Uncapped || d.Supersample);
        var s = HostOptions.Parse(new[] { "--screenshot", "out.png", "--screenshot-frame", "12" });
        Assert.Equal("out.png", s.ScreenshotFile);
        Assert.Equal(12, s.ScreenshotFrame);
        Assert.True(HostOptions.Parse(new[] { "--help" }).ShowHelp);
    }

    /// <summary>
    /// Besides malformed values, this covers a flag standing where a value belongs (--frames
    /// --headless), a well-formed size that is still refused (10x10), an address that is not http,
    /// and a screenshot without a window.
    /// </summary>
    [Theory]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-1")]
    [InlineData("--size", "540")]
    [InlineData("--size", "10x10")]
    [InlineData("--services", "file:///etc/passwd")]
    [InlineData("--seed", "x")]
    [InlineData("--scene")]
    [InlineData("--frames", "--headless")]
    [InlineData("--bogus")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--screenshot", "")]
    [InlineData("--data-dir", "")]
    public void Parse_RefusesBadArguments_WithAReason(params string[] args)
    {
        var o = HostOptions.Parse(args);
        Assert.False(string.IsNullOrEmpty(o.Error));
    }

    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1000, 960, 230, 0, 540, 960)]  // wide window: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // tall window: bars above and below
    public void Letterbox_KeepsDesignAspect_Centred(int w, int h, float x, float y, int gw, int gh)
    {
        // At 1000x960 the height limits the picture: it stays 540 wide and (1000 - 540) / 2 = 230
        // is left on each side. At 540x1200 the width limits it, leaving (1200 - 960) / 2 = 120
        // above and below.
        var (area, width, height) = WindowHost.Letterbox(w, h);
        Assert.Equal((x, y, (float)gw, (float)gh), (area.X, area.Y, area.Width, area.Height));
        Assert.Equal((gw, gh), (width, height));
    }
}
