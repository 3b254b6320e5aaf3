/*
 * Checks the video player both with a working decoder and without one. Tests of the fallback point
 * VideoTools.decoderExecutable at a path that does not exist, or supply a file that is no video,
 * and expect a still picture while the player reports that it is prepared and playing. Tests of
 * real decoding first build a short clip with ffmpeg, then run frames until the player reaches a
 * given state. NewPlayer sets the player up before a first frame has run.
 */
using Slowfire.Testing;
using System.Diagnostics;

namespace Slowfire.Engine.Tests.Video;

public sealed class VideoPlayerTests : EngineTest
{
    private VideoPlayer NewPlayer(string url, RenderTexture? target = null, bool loop = false)
    {
        var go = new GameObject("VideoPlayer");
        var vp = go.AddComponent<VideoPlayer>();
        vp.url = url;
        vp.targetTexture = target;
        vp.isLooping = loop;
        return vp;
    }

    [Theory]
    [InlineData("missing-decoder")]
    [InlineData("missing-file")]
    [InlineData("remote")]
    [InlineData("empty")]
    public void Player_WithoutAVideoItCanDecode_ShowsAStill_AndReportsPreparedAndPlaying(string situation)
    {
        var file = Path.Combine(DataDir, "clip.mp4");
        File.WriteAllBytes(file, new byte[] { 0, 0, 0, 24, 0x66, 0x74, 0x79, 0x70 });
        string url = situation switch
        {
            "missing-file" => Path.Combine(DataDir, "nothing.mp4"),
            "remote" => "https://example.com/clip.mp4",
            "empty" => "",
            _ => file,
        };
        // This path applies to the other situations too, so none of them can find a decoder.
        VideoTools.decoderExecutable = Path.Combine(DataDir, "no-such-dir", "ffmpeg");
        var vp = NewPlayer(url, new RenderTexture(40, 30));
        int prepared = 0, errors = 0;
        vp.prepareCompleted += _ => prepared++;
        vp.errorReceived += (_, _) => errors++;
        vp.Play();
        Assert.False(vp.isPrepared);
        Frames(3);
        Assert.True(vp.isPrepared);
        Assert.True(vp.isPlaying);
        Assert.True(vp.isPlaceholder);
        Assert.Equal(1, prepared);
        Assert.Equal(1, errors);
        // The still takes the size of the target texture, which makes (20, 15) its middle.
        Assert.Equal((40u, 30u), (vp.width, vp.height));
        // The play sign in the middle is light against the dark panel.
        Assert.True(vp.texture!.GetPixel(20, 15).r > 0.7f);
        Assert.True(vp.texture.GetPixel(1, 1).r < 0.3f);
        // The still has no end to reach, so the player goes on playing until Stop.
        Frames(30);
        Assert.True(vp.isPlaying);
        vp.Stop();
        Assert.False(vp.isPlaying);
    }

    [Fact]
    public void PlayOnAwake_StartsOnTheFirstFrame_WithTheUrlSetAfterCreation()
    {
        VideoTools.decoderExecutable = Path.Combine(DataDir, "none", "ffmpeg");
        var vp = NewPlayer("");
        string? reason = null;
        vp.errorReceived += (_, r) => reason = r;
        vp.url = Path.Combine(DataDir, "later.mp4");
        Frames(3);
        Assert.True(vp.isPlaying);
        Assert.Contains("later.mp4", reason);
        // With no target texture to take a size from, the still is 320×180.
        Assert.Equal((320u, 180u), (vp.width, vp.height));
    }

    private string MakeClip(string name, string extraFilter = "")
    {
        // Half a second of red, then half a second of blue, ten frames a second.
        var file = Path.Combine(DataDir, name);
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-f", "lavfi", "-i", "color=c=red:s=32x24:r=10:d=0.5", "-f", "lavfi", "-i", "color=c=blue:s=32x24:r=10:d=0.5",
                     "-filter_complex", "[0][1]concat=n=2:v=1" + extraFilter, "-pix_fmt", "yuv420p", "-y", file })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // The error output is read to its end before waiting, because ffmpeg would block on a full
        // pipe and never exit. The text then becomes the message if the exit code is not zero.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, err);
        return file;
    }

    [DecoderFact]
    public void Player_DecodesAClipIntoFrames_InTimeOrder_AndStopsAtTheEnd()
    {
        var vp = NewPlayer(MakeClip("rb.mp4"), new RenderTexture(16, 12));
        int ends = 0;
        vp.loopPointReached += _ => ends++;
        vp.Play();
        FramesUntil(() => vp.frame >= 0, 0.02f);
        Assert.False(vp.isPlaceholder);
        Assert.Equal(10ul, vp.frameCount);
        Assert.Equal(1.0, vp.length, 2);
        Assert.Equal(10f, vp.frameRate, 2);
        // The size is that of the 16×12 target, not of the 32×24 clip.
        Assert.Equal((16u, 12u), (vp.width, vp.height));
        var early = vp.texture!.GetPixel(8, 6);
        Assert.True(early.r > 0.8f && early.b < 0.3f, $"expected red, got {early}");

        // Frame 7 is well past the change to blue at frame 5.
        FramesUntil(() => vp.frame >= 7, 0.02f);
        var late = vp.texture.GetPixel(8, 6);
        Assert.True(late.b > 0.8f && late.r < 0.3f, $"expected blue, got {late}");

        FramesUntil(() => !vp.isPlaying, 0.02f);
        Assert.Equal(1, ends);
        // A player that has stopped at the end stays on the last frame, index 9 of 10.
        Assert.Equal(9, vp.frame);
    }

    [DecoderFact]
    public void LoopingPlayer_StartsOverAtTheLoopPoint()
    {
        var vp = NewPlayer(MakeClip("loop.mp4"), loop: true);
        int ends = 0;
        vp.loopPointReached += _ => ends++;
        vp.Play();
        // The loop point must come first, since a frame below 3 would also be seen at the start of
        // the first pass.
        FramesUntil(() => ends == 1, 0.02f);
        FramesUntil(() => vp.frame is >= 0 and < 3, 0.02f);
        Assert.True(vp.isPlaying);
        // Without a target texture the player reports the clip's own size.
        Assert.Equal((32u, 24u), (vp.width, vp.height));
        vp.Stop();
        Assert.False(vp.isPlaying);
    }

    [DecoderFact]
    public void Player_GivenAFileThatIsNoVideo_FallsBackToTheStill()
    {
        var file = Path.Combine(DataDir, "fake.mp4");
        // The name ends in .mp4 but the content is a text playlist, so the fallback has to come
        // from the content and not from the extension.
        File.WriteAllText(file, "#EXTM3U\n#EXT-X-TARGETDURATION:1\n#EXTINF:1,\nhttps://example.com/a.ts\n");
        var vp = NewPlayer(file);
        vp.Play();
        FramesUntil(() => vp.isPrepared, 0.02f);
        Assert.True(vp.isPlaceholder);
        Assert.True(vp.isPlaying);
    }
}
