/*
 * Checks how a sound key becomes clip path, loop flag, delay and volume from its SoundTemplate
 * row, first by calling the proxy directly and then by playing through SampleSound2D. The
 * constructor puts both proxy methods into the SampleSound2D hooks and adds a Sound2D component
 * before each test.
 */
using Slowfire.Audio;
using Slowfire.Config;
using Slowfire.Engine;

namespace Slowfire.Game.Tests.Audio;

public sealed class Sound2DKey2AudioProxyTests : GameTest
{
    public Sound2DKey2AudioProxyTests()
    {
        SampleSound2D.OnKey2Audio = Sound2DKey2AudioProxy.OnKey2Audio;
        SampleSound2D.OnKey2AudioNoParam = Sound2DKey2AudioProxy.OnKey2AudioNoParam;
        new GameObject("app").AddComponent<Sound2D>();
    }

    [Fact]
    public void OnKey2Audio_ReadsTheSoundTableRow()
    {
        var row = SoundTemplate.Tem("4004")!;
        Sound2DKey2AudioProxy.OnKey2Audio("4004", out string clip, out bool loop, out float delay, out float volume);
        Assert.Equal((row.ClipPath, row.IsLoop, row.Delay, row.volume), (clip, loop, delay, volume));
        Sound2DKey2AudioProxy.OnKey2AudioNoParam("4004", out string only);
        Assert.Equal(row.ClipPath, only);
    }

    [Fact]
    public void PlayEffect_ByKey_PlaysTheShippedClip()
    {
        SampleSound2D.PlayEffect("4006");
        var source = SampleSound2D.QueryEffect("4006")!;
        // The clip is named after the last segment of its path, so the folders are cut off before
        // comparing.
        Assert.Equal(SoundTemplate.Tem("4006")!.ClipPath.Split('/')[^1], source.clip!.name);
        Assert.True(source.clip.length > 0.2f);
        Assert.True(SampleSound2D.IsEffectPlaying("4006"));
        // Twenty frames of 0.05 s make a second; the 3 extra cover the truncated fraction, so a
        // 0.5 s clip would get 10 + 3 frames.
        Frames((int)(source.clip.length * 20) + 3, 0.05f);
        Assert.False(SampleSound2D.IsEffectPlaying("4006"));
    }

    [Fact]
    public void UnknownKey_IsLoggedAndPlaysNothing()
    {
        using var log = Log.BeginCapture();
        SampleSound2D.PlayEffect("no-such-key");
        Assert.True(log.Contains(LogLevel.Error, "SoundTemplate has no row \"no-such-key\""));
        Assert.False(SampleSound2D.IsEffectPlaying("no-such-key"));
    }
}
