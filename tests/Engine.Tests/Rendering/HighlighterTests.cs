/*
 * Checks the colour a Highlighter builds from two layers: a tween through a gradient and a
 * constant colour that fades in over it. The gradient runs from clear black to opaque white in one
 * second, so a channel of currentColor reads directly as the tween's phase. Frames moves time on
 * in fixed steps, which makes the phases predictable.
 */
namespace Slowfire.Engine.Tests.Rendering;

public sealed class HighlighterTests : EngineTest
{
    private static Highlighter NewHighlighter()
    {
        var h = new GameObject("gun").AddComponent<Highlighter>();
        h.tweenGradient = new Gradient(new Color(0, 0, 0, 0), new Color(1, 1, 1, 1));
        h.tweenDuration = 1f;
        return h;
    }

    [Fact]
    public void NothingSwitchedOn_DrawsNothing()
    {
        var h = NewHighlighter();
        Frames(10);
        Assert.False(h.isHighlighted);
        Assert.Equal(0f, h.currentColor.a);
    }

    [Theory]
    [InlineData(true, 0.25f, 0.25f)]
    [InlineData(true, 1.5f, 0.5f)]   // back and forth: on its way back
    [InlineData(false, 1.5f, 0.5f)]  // starting over
    [InlineData(false, 0.75f, 0.75f)]
    public void Tween_RunsThroughTheGradient_OnRealTime(bool pingPong, float seconds, float expectedPhase)
    {
        var h = NewHighlighter();
        h.tweenPingPong = pingPong;
        h.tween = true;
        // A tween on scaled time would cover a tenth of the expected phase.
        Time.timeScale = 0.1f;
        // Rounding guards against a float quotient just under a whole number, which the cast would
        // cut to one frame too few.
        Frames((int)MathF.Round(seconds / 0.05f), 0.05f);
        Assert.Equal(expectedPhase, h.currentColor.r, 2);
        Assert.True(h.isHighlighted);
    }

    [Fact]
    public void Constant_FadesInAndOut_AndCoversTheTween()
    {
        var h = NewHighlighter();
        h.tween = true;
        h.ConstantOn(Color.red, 0.5f);
        Frames(5, 0.05f);
        var mid = h.currentColor;
        // After 0.25 s of a 0.5 s fade, red is (0.25 + 1) / 2 = 0.625 and green is 0.25 / 2 =
        // 0.125.
        Assert.InRange(mid.r, 0.6f, 0.7f);   // half way from the tween's 0.25 grey to red
        Assert.InRange(mid.g, 0.1f, 0.15f);
        Frames(10, 0.05f);
        Assert.Equal(Color.red, h.currentColor);

        h.ConstantOff(0.5f);
        Frames(20, 0.05f);
        // 35 frames of 0.05 s make 1.75 s. The tween kept running beneath the constant colour and
        // is on its way back, at 2 - 1.75 = 0.25.
        Assert.Equal(0.25f, h.currentColor.r, 3);   // the tween alone again, 1.75 s in
        Assert.Equal(0.25f, h.currentColor.a, 3);
    }

    [Fact]
    public void ConstantOnImmediate_ShowsTheColourAtOnce()
    {
        var h = NewHighlighter();
        h.ConstantOnImmediate(new Color(1, 0, 0, 1));
        // No frame runs in between, so currentColor must not wait for an update.
        Assert.Equal(Color.red, h.currentColor);
        h.ConstantOffImmediate();
        Assert.False(h.isHighlighted);
    }

    [Fact]
    public void Renderers_AreTheVisibleMeshRenderersOfTheObjectAndItsChildren()
    {
        var h = NewHighlighter();
        h.gameObject.AddComponent<MeshRenderer>();
        var child = new GameObject("barrel");
        child.transform.SetParent(h.transform, false);
        child.AddComponent<MeshRenderer>();
        var hidden = new GameObject("hidden");
        hidden.transform.SetParent(h.transform, false);
        hidden.AddComponent<MeshRenderer>().enabled = false;
        var renderers = new List<MeshRenderer>();
        h.GetRenderers(renderers);
        // The object's own renderer and the barrel's count; the disabled one is left out.
        Assert.Equal(2, renderers.Count);
    }
}
