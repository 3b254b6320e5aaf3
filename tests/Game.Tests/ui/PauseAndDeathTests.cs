/*
 * Opens the pause and death screens and taps their buttons. Both take their callbacks in Create,
 * run the chosen one at the tap, and are destroyed after a fade; mCalls records which one ran. The
 * pause screen also has three switches that change sound, music and vibration settings at once and
 * keep them in Prefs.
 */
using Slowfire.App;
using Slowfire.Audio;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.UI;
using Slowfire.Util;

namespace Slowfire.Game.Tests.Screens;

public class PauseAndDeathTests : UiTest
{
    private readonly List<string> mCalls = new();

    public override void Dispose()
    {
        // These flags are static and outlive the test, so a test that mutes sound would otherwise
        // affect the next one.
        SampleSound2D.IsSoundEffectMute = false;
        SampleSound2D.IsBackgroundMute = false;
        base.Dispose();
    }

    private PauseLayer OpenPause()
    {
        var layer = PauseLayer.Create(Adapter, () => mCalls.Add("home"), () => mCalls.Add("resume"));
        layer.doPanelClickedAction(true);
        return layer;
    }

    [Theory]
    [InlineData("ResumeBtn", "resume")]
    [InlineData("HomeBtn", "home")]
    public void Pause_ButtonsAndFadesWorkWhilePaused(string button, string expected)
    {
        // Set before the screen opens, so both fades have to run on unscaled time.
        Time.timeScale = 0f;
        var layer = OpenPause();
        Assert.Equal(StringTemplate.Tem("@2006")!.text, layer.ccIntroLabel1_Text!.text);
        Seconds(0.3f);
        Assert.Equal(1f, layer.ccPauseLayer_CanvasGroup!.alpha);

        Tap(KdUtils.FindComponent<CustomButton>(layer.gameObject, button));
        Assert.Equal(new[] { expected }, mCalls);
        Seconds(0.35f);
        Assert.False(EngineObject.IsAlive(layer));
        // An open screen counts as a shown panel; the count must be back to none once it is gone.
        Assert.True(PopPanelShowCount.NoShowPopPanel());
    }

    [Fact]
    public void Pause_Switches_ChangeTheSettingsAtOnce_AndAreKeptAcrossRuns()
    {
        var layer = OpenPause();
        // The three switches have children with the same names, "Button" and "Icon", so the search
        // starts from the named switch.
        CustomButton Switch(string name) =>
            KdUtils.FindComponent<CustomButton>(KdUtils.FindGameObjectByNameInAllChildren(layer.gameObject, name), "Button")!;
        Image Icon(string name) =>
            KdUtils.FindComponent<Image>(KdUtils.FindGameObjectByNameInAllChildren(layer.gameObject, name), "Icon")!;
        Assert.Equal("icon_sound_on", Icon("SoundSwitch").sprite!.name);

        Tap(Switch("SoundSwitch"));
        Tap(Switch("MusicSwitch"));
        Tap(Switch("VibrateSwitch"));

        Assert.True(SampleSound2D.IsSoundEffectMute);
        Assert.True(SampleSound2D.IsBackgroundMute);
        Assert.False(App.IsTapticImpactOpened);
        Assert.Equal("icon_sound_off", Icon("SoundSwitch").sprite!.name);
        Assert.Equal("icon_music_off", Icon("MusicSwitch").sprite!.name);
        Assert.Equal("icon_vibrate_off", Icon("VibrateSwitch").sprite!.name);
        Assert.Empty(mCalls);

        Assert.True(Prefs.Save());
        // Reading the same directory again stands for a new run: the values below come from disk,
        // not memory.
        Prefs.Initialize(DataDir);
        Assert.Equal(1, Prefs.GetInt("IsSoundEffectMute"));
        Assert.Equal(1, Prefs.GetInt("IsBackgroundMute"));
        // The polarity differs from the mute keys: 0 means vibration is off. The default of 1
        // shows that the 0 was really stored.
        Assert.Equal(0, Prefs.GetInt("IsTapticImpactOpened", 1));
        Destroy(App.gameObject);
        // Destruction is deferred, so a frame has to pass before the next app is created.
        Frames(1);
        Assert.False(new GameObject("next run").AddComponent<ScreenApp>().IsTapticImpactOpened);
    }

    private static void Destroy(EngineObject o) => EngineObject.Destroy(o);

    [Theory]
    [InlineData("RestartBtn", "restart")]
    [InlineData("BackBtn", "home")]
    public void Death_IsVisibleAtOnce_AndEachButtonRunsItsCallbackThenFades(string button, string expected)
    {
        var layer = DieLayer.Create(Pop, () => mCalls.Add("restart"), () => mCalls.Add("home"));
        // No time has passed and no opening action was called, so this screen has no fade-in.
        Assert.Equal(1f, layer.ccDieLayer_CanvasGroup!.alpha);
        Assert.Equal(StringTemplate.Tem("@2015")!.text, layer.ccRestartBtnLabel_Text!.text);

        Tap(KdUtils.FindComponent<CustomButton>(layer.gameObject, button));
        Assert.Equal(new[] { expected }, mCalls);
        Seconds(0.35f);
        Assert.False(EngineObject.IsAlive(layer));
    }
}
