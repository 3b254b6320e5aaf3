/*
 * Checks that the safe area covers the whole screen, at first 540 by 960, until one is assigned,
 * after which resizing leaves it alone.
 */
namespace Slowfire.Engine.Tests.Platform;

public sealed class ScreenTests : EngineTest
{
    [Fact]
    public void SafeArea_FollowsScreenSize_UntilHostSetsOne()
    {
        Assert.Equal(new Rect(0, 0, 540, 960), Screen.safeArea);
        Screen.width = 1080;
        Screen.height = 1920;
        Assert.Equal(new Rect(0, 0, 1080, 1920), Screen.safeArea);
        Screen.safeArea = new Rect(0, 60, 1080, 1800);
        Screen.width = 720;
        Assert.Equal(new Rect(0, 60, 1080, 1800), Screen.safeArea);
    }
}
