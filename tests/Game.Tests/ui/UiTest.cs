using System.Numerics;
using Slowfire.App;
using Slowfire.Audio;
using Slowfire.Engine;
using Slowfire.Game.Tests.Platform;
using Slowfire.UI;

namespace Slowfire.Game.Tests.Screens;

/// <summary>
/// Base for screen tests: the repository's assets, a controllable application root that opens no scene, a canvas
/// named "Canvas" with the game scene's two popup parents, and a record of the sound keys played.
/// </summary>
public abstract class UiTest : PlatformTest
{
    protected readonly ScreenApp App;
    protected readonly RectTransform Canvas;
    protected readonly Transform Adapter;
    protected readonly Transform Pop;
    protected readonly List<string> Sounds = new();
    private readonly SampleSound2D.Key2Audio? mRealKey2Audio;

    protected UiTest()
    {
        GameApplication.StartupScene = "";
        App = new GameObject("app").AddComponent<ScreenApp>();
        mRealKey2Audio = SampleSound2D.OnKey2Audio;
        SampleSound2D.OnKey2Audio = Record;
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        Canvas = (RectTransform)canvasGo.transform;
        Canvas.sizeDelta = new Vector2(768, 1365);
        Adapter = Child("ScreenAdapterNode");
        Pop = Child("PopLayer1");
    }

    public override void Dispose()
    {
        SampleSound2D.OnKey2Audio = mRealKey2Audio;
        Time.timeScale = 1f;
        base.Dispose();
    }

    private void Record(string key, out string clip, out bool loop, out float delay, out float volume)
    {
        Sounds.Add(key);
        clip = "";
        loop = false;
        delay = 0f;
        volume = 1f;
        mRealKey2Audio?.Invoke(key, out clip, out loop, out delay, out volume);
    }

    private Transform Child(string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(Canvas, false);
        Engine.UIElements.Stretch((RectTransform)go.transform, 0);
        return go.transform;
    }

    protected static PointerEventData Pointer(GameObject? over, PointerEventData.InputButton button = PointerEventData.InputButton.Left) =>
        new(EventSystem.current) { button = button, pointerCurrentRaycast = new RaycastResult { gameObject = over } };

    /// <summary>A press and release on the button, as the event system delivers a tap.</summary>
    protected static void Tap(CustomButton? button)
    {
        Assert.NotNull(button);
        var e = Pointer(button!.gameObject);
        button.OnPointerDown(e);
        button.OnPointerUp(e);
    }

    protected IEnumerable<string> Events => App.EventNames;
}
