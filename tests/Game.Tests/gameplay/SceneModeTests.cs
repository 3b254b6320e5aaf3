/*
 * Checks how a scene registers its modes and switches between them. Each nested scene wraps
 * AddSceneModeProxy in a public Register that the tests can call, and Title counts its updates to
 * show when it is active. A switch is only a request until the next frame, so each SwitchSceneMode
 * is followed by Frames before the running state is read.
 */
using Kd;
using Slowfire.Engine;
using Slowfire.Gameplay;

namespace Slowfire.Game.Tests.gameplay;

public sealed class SceneModeTests : GameTest
{
    private class Menu : SceneBase
    {
        public T Register<T>() where T : SceneModeProxy<Menu>, new() => AddSceneModeProxy<T, Menu>();
    }

    private sealed class Title : SceneModeProxy<Menu>
    {
        public int Updates;
        public override void OnModeUpdate(LiteFSMState fsm) => Updates++;
    }

    private sealed class Play : SceneModeProxy<Menu> { }

    private sealed class Hosted : SceneBase
    {
        /// <summary>
        /// Play is bound to Menu while the caller is a Hosted, and that mismatch is what must
        /// throw.
        /// </summary>
        public void Register() => AddSceneModeProxy<Play, Menu>();
    }

    [Fact]
    public void Modes_AreObjectsNamedAfterTheirProxy_AndSwitchOnTheMachinesNextFrame()
    {
        var menu = new GameObject("Menu").AddComponent<Menu>();
        var title = menu.Register<Title>();
        var play = menu.Register<Play>();
        Assert.Equal(nameof(Title), title.gameObject.name);
        Assert.Same(menu, title.Main);
        Assert.False(title.IsRunning || play.IsRunning);

        menu.SwitchSceneMode<Title>();
        Assert.False(title.IsRunning);
        Frames(1);
        Assert.True(title.IsRunning);
        Frames(3);
        // The frame that entered the mode ran no update, so only the three later frames count.
        Assert.Equal(3, title.Updates);

        menu.SwitchSceneMode<Play>();
        Frames(1);
        Assert.False(title.IsRunning);
        Assert.True(play.IsRunning);
    }

    [Fact]
    public void AModeForAnotherKindOfScene_IsRefused()
    {
        var other = new GameObject("Other").AddComponent<Hosted>();
        Assert.Throws<InvalidOperationException>(other.Register);
    }
}
