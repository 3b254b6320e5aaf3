/*
 * Exercises the UI widgets: buttons, the pointer relay, popups, toasts, the waiting overlay,
 * canvas sizing and the safe area. The tests call the pointer handlers directly with events from
 * Pointer, and step time with Frames and Seconds instead of waiting. Outcomes are read from
 * mClicks, from the sounds and haptic taps the base class records, and from the widgets' own
 * state. Several tests slow or stop Time.timeScale to prove that an animation follows real time;
 * the base class sets it back to 1.
 */
using System.Numerics;
using Slowfire.Engine;
using Slowfire.Platform;
using Slowfire.UI;

namespace Slowfire.Game.Tests.Screens;

public class WidgetTests : UiTest
{
    /// <summary>
    /// Filled by the listeners the tests attach. xUnit builds a new instance for each test case, so
    /// it starts empty.
    /// </summary>
    private readonly List<string> mClicks = new();

    /// <summary>
    /// Builds a button with an Image and one child, which the drag test fetches with GetChild(0).
    /// The action and the "onClick" listener are set before a frame is stepped, so the button is
    /// returned after its first frame.
    /// </summary>
    private CustomButton MakeButton(CustomButton.TouchAction action = CustomButton.TouchAction.Scale)
    {
        var go = new GameObject("Btn", typeof(RectTransform));
        go.transform.SetParent(Canvas, false);
        go.AddComponent<Image>();
        new GameObject("Label", typeof(RectTransform)).transform.SetParent(go.transform, false);
        var button = go.AddComponent<CustomButton>();
        button.touchAction = action;
        button.onClick.AddListener(() => mClicks.Add("onClick"));
        Frames(1);
        return button;
    }

    [Fact]
    public void Button_PressDragOffRelease_DoesNotClick_AndDraggingBackRearms()
    {
        var button = MakeButton();
        var elsewhere = new GameObject("Elsewhere", typeof(RectTransform));
        var label = button.transform.GetChild(0).gameObject;

        button.OnPointerDown(Pointer(button.gameObject));
        // Leaving the button disarms it: the release that follows neither clicks nor plays a
        // second sound.
        button.OnDrag(Pointer(elsewhere));
        button.OnPointerUp(Pointer(elsewhere));
        Assert.Empty(mClicks);
        Assert.Equal(new[] { "1002" }, Sounds);

        button.OnPointerDown(Pointer(button.gameObject));
        button.OnDrag(Pointer(elsewhere));
        // Coming back arms the button again with a new sound and tap; the repeated drag over the
        // label adds nothing. The total is three: one from the first press, one from the second
        // press and one from this return.
        button.OnDrag(Pointer(label)); // a child of the button counts as over it
        button.OnDrag(Pointer(label));
        button.OnPointerUp(Pointer(label));

        Assert.Equal(new[] { "onClick" }, mClicks);
        Assert.Equal(new[] { "1002", "1002", "1002" }, Sounds);
        Assert.Equal(3, App.Taps.Count(t => t == KdApplication.TapticImpactType.Light));
    }

    [Fact]
    public void Button_PressScalesUpOnRealTimeEvenPaused_AndReleaseScalesBack()
    {
        var button = MakeButton();
        button.ShowScale = 1f;
        // With game time stopped, a scale animation driven by scaled time would stay at 1 and fail
        // the 1.1 check.
        Time.timeScale = 0f;

        button.OnPointerDown(Pointer(button.gameObject));
        Seconds(0.15f);
        Assert.Equal(1.1f, button.transform.localScale.X, 3);

        button.OnPointerUp(Pointer(button.gameObject));
        Seconds(0.15f);
        Assert.Equal(1f, button.transform.localScale.X, 3);
    }

    [Fact]
    public void Button_Disabled_NeitherAnimatesNorSoundsNorClicks()
    {
        // Fade is chosen so that an animation would show up in the canvas group's alpha, which
        // must stay at 1.
        var button = MakeButton(CustomButton.TouchAction.Fade);
        button.setEnable(false);

        Tap(button);
        Seconds(0.2f);

        Assert.Empty(mClicks);
        Assert.Empty(Sounds);
        Assert.Empty(App.Taps);
        Assert.Equal(1f, button.mCanvasGroup!.alpha);
    }

    [Fact]
    public void Button_RunsOnClickOnly_AndOnClickedEventOnlyWhenOnClickIsEmpty()
    {
        var button = MakeButton();
        PointerEventData? received = null;
        // MakeButton has already put a listener on onClick, so this one stays silent until onClick
        // is emptied further down.
        button.onClickedEvent.AddListener(e => received = e);

        Tap(button);
        Assert.Equal(new[] { "onClick" }, mClicks);
        Assert.Null(received);

        button.onClick.RemoveAllListeners();
        // The event is built here instead of through Tap, because Assert.Same needs the very
        // instance that was passed in.
        var tap = Pointer(button.gameObject);
        button.OnPointerDown(tap);
        button.OnPointerUp(tap);
        Assert.Same(tap, received);
    }

    [Fact]
    public void Button_CopiesOfOneTemplate_KeepTheirHandlersApart()
    {
        var template = MakeButton();
        // The copies are made from a template that already has an "onClick" listener. Only
        // "second" may appear at the end, so a copy neither inherits that listener nor shares its
        // list with the other copy.
        var first = EngineObject.Instantiate(template.gameObject, Canvas).GetComponent<CustomButton>()!;
        var second = EngineObject.Instantiate(template.gameObject, Canvas).GetComponent<CustomButton>()!;
        first.onClick.AddListener(() => mClicks.Add("first"));
        second.onClick.AddListener(() => mClicks.Add("second"));
        Frames(1);

        Tap(second);

        Assert.Equal(new[] { "second" }, mClicks);
    }

    [Theory]
    [InlineData(false, "down,up,click")]
    [InlineData(true, "down,begin,drag,end,up")]
    public void Relay_ClicksOnlyWithoutADrag_AndIgnoresOtherButtons(bool drag, string expected)
    {
        var relay = new GameObject("TouchLayer", typeof(RectTransform)).AddComponent<UGUIEvent>();
        var seen = new List<string>();
        relay.onPointerDown.AddListener(_ => seen.Add("down"));
        relay.onBeginDrag.AddListener(_ => seen.Add("begin"));
        relay.onDrag.AddListener(_ => seen.Add("drag"));
        relay.onEndDrag.AddListener(_ => seen.Add("end"));
        relay.onPointerUp.AddListener(_ => seen.Add("up"));
        relay.onClick.AddListener(_ => seen.Add("click"));
        UGUIEvent? sender = null;
        relay.onPointerDownWithSender.AddListener((_, s) => sender = s);

        // Press, begin drag and release with the right button must all be dropped, leaving the
        // list empty for the left-button run.
        var right = Pointer(relay.gameObject, PointerEventData.InputButton.Right);
        relay.OnPointerDown(right);
        relay.OnBeginDrag(right);
        relay.OnPointerUp(right);
        Assert.Empty(seen);

        var e = Pointer(relay.gameObject);
        relay.OnPointerDown(e);
        if (drag)
        {
            relay.OnBeginDrag(e);
            relay.OnDrag(e);
            relay.OnEndDrag(e);
        }
        // The release comes after OnEndDrag, so the relay must still know that a drag took place.
        // If ending the drag cleared that memory, the second case would finish with "up,click".
        relay.OnPointerUp(e);

        Assert.Equal(expected, string.Join(",", seen));
        Assert.Same(relay, sender);
    }

    /// <summary>
    /// Zero catches a fade that uses scaled time by never moving, 0.1 by moving ten times too
    /// slowly: 0.15 s would count as 0.015 s and alpha would miss the 0.4 to 0.6 range.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void Popup_FadesInAndOutInRealTime_ThenDestroysItself(float timeScale)
    {
        var go = new GameObject("Panel", typeof(RectTransform));
        go.transform.SetParent(Pop, false);
        var group = go.AddComponent<CanvasGroup>();
        var panel = go.AddComponent<PopupPanel>();
        Time.timeScale = timeScale;

        // The result tells whether the panel is showing after the call. The argument matters only
        // once it is shown: false leaves it open, true starts hiding it and returns false.
        Assert.True(panel.doPanelClickedAction(true));
        Assert.Equal(1, PopPanelShowCount.count);
        Seconds(0.15f);
        Assert.InRange(group.alpha, 0.4f, 0.6f);
        Seconds(0.2f);
        Assert.Equal(1f, group.alpha);

        Assert.True(panel.doPanelClickedAction(false)); // already shown: stays
        Assert.False(panel.doPanelClickedAction(true));
        Seconds(0.2f);
        Assert.True(EngineObject.IsAlive(go));
        // The panel still counts as shown while it fades out; the count is released only when the
        // object goes, between 0.2 and 0.35 s after the hide.
        Assert.False(PopPanelShowCount.NoShowPopPanel());
        Seconds(0.15f);
        Assert.False(EngineObject.IsAlive(go));
        Assert.True(PopPanelShowCount.NoShowPopPanel());
    }

    [Fact]
    public void Popup_DestroyedByItsOwner_StopsCounting_AndIgnoresALateHide()
    {
        var go = new GameObject("Panel", typeof(RectTransform));
        go.AddComponent<CanvasGroup>();
        var panel = go.AddComponent<PopupPanel>();
        panel.Show();
        Seconds(0.35f);

        EngineObject.Destroy(go);
        // The owner has already destroyed the object, so this Hide reaches a panel that is on its
        // way out; it must not throw or leave the panel counted.
        panel.Hide();
        Frames(1);

        Assert.True(PopPanelShowCount.NoShowPopPanel());
    }

    [Fact]
    public void Toast_TwoMessagesASecondApart_OneToastShowingTheSecond_Gone2Point3sLater()
    {
        Time.timeScale = 0f; // a toast over the pause screen keeps real time
        Tips.Show("first");
        var toast = Tips.sLastTips;
        Assert.NotNull(toast);
        Seconds(1f);
        Tips.Show("second");

        Assert.Same(toast, Tips.sLastTips);
        Assert.Single(Canvas.gameObject.GetComponentsInChildren<Tips>());
        Assert.Equal("second", toast!.ccText_Text!.text);
        // The second message reuses the toast and restarts its time. At 2.2 s after it, 3.2 s
        // after the first, the toast is fading but alive; at 2.35 s it is gone.
        Seconds(2.2f);
        Assert.NotNull(Tips.sLastTips);
        Assert.True(toast.ccTips_CanvasGroup!.alpha < 1f);
        Seconds(0.15f);
        Assert.Null(Tips.sLastTips);
        Assert.False(EngineObject.IsAlive(toast));
    }

    [Fact]
    public void WaitingOverlay_OneAtATime_SurvivesASceneLoad_GoneAfterHide()
    {
        Time.timeScale = 0f;
        WaittingDialog.Show();
        // The second Show must not stack: the single Hide below is enough to remove the overlay,
        // so calls are not counted in pairs.
        WaittingDialog.Show();
        var overlay = WaittingDialog.instance;
        Assert.NotNull(overlay);
        Seconds(0.35f);
        Assert.Equal(1f, overlay!.mCanvasGroup!.alpha);

        SceneManager.Register("Other", _ => { });
        SceneManager.LoadScene("Other");
        Frames(2);
        Assert.True(EngineObject.IsAlive(overlay));

        WaittingDialog.Hide();
        Seconds(0.35f);
        Assert.Null(WaittingDialog.instance);
        Assert.False(EngineObject.IsAlive(overlay));
    }

    /// <summary>
    /// At scale 0.01 the canvas height is 2 × size × 100. For 540×960 that is 1365.33, and times
    /// the aspect 0.5625 it gives the width 768; the expected height is the whole number 1365. For
    /// 800×1280, size 6.4 gives 1280 high and 800 wide.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 768 / 112.5f, 768, 1365)]
    [InlineData(800, 1280, 6.4f, 800, 1280)]
    public void CanvasSizing_MeetsTheMinimumDesignSize(int width, int height, float size, int canvasW, int canvasH)
    {
        Screen.width = width;
        Screen.height = height;
        var cam = new GameObject("CanvasCamera").AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        var canvasGo = new GameObject("UiCanvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>().worldCamera = cam;
        // Added last, since the scaler needs the screen size and the canvas camera in place; the
        // results are read without stepping a frame.
        canvasGo.AddComponent<CanvasScalerAdjust>();

        Assert.Equal(size, cam.orthographicSize, 3);
        Assert.Equal(new Vector2(canvasW, canvasH), ((RectTransform)canvasGo.transform).sizeDelta);
        Assert.Equal(0.01f, canvasGo.transform.localScale.X);
    }

    [Fact]
    public void SafeArea_ShrinksAFullScreenRectangleByTheCutOuts()
    {
        Screen.width = 1000;
        Screen.height = 2000;
        // Leaves 100 of 2000 pixels free at the bottom and at the top, 5% each. On the 1365-unit
        // canvas that is 68.25 units, positive for offsetMin and negative for offsetMax. The full
        // width is usable, so both X offsets stay 0.
        Screen.safeArea = new Rect(0, 100, 1000, 1800);
        var go = new GameObject("ScreenAdapterNode", typeof(RectTransform));
        go.transform.SetParent(Canvas, false);
        var rt = (RectTransform)go.transform;
        UIElements.Stretch(rt, 0);

        go.AddComponent<ScreenAdapter>();

        Assert.Equal(1365 * 0.05f, rt.offsetMin.Y, 3);
        Assert.Equal(-1365 * 0.05f, rt.offsetMax.Y, 3);
        Assert.Equal(0f, rt.offsetMin.X, 3);
        Assert.Equal(0f, rt.offsetMax.X, 3);
    }
}
