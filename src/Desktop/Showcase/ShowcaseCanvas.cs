/*
 * Builds the whole interface in one call: a camera for the UI layer, a canvas tied to it, then the
 * title card, map frame, timer, tips and button, each placed by anchors through Panel and Label.
 * The caller supplies the texture that the map shows and the transform that is to bob. The last
 * step hands the bar, its label, the timer and that transform to a ShowcaseAnimator, which owns
 * their motion from then on, so they must all exist before it is wired.
 */
using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Desktop.Showcase;

/// <summary>The showcase's interface: a camera canvas sized from 1080×1920 with panels, texts, bars and a draggable button.</summary>
internal static class ShowcaseCanvas
{
    private static readonly Engine.Color Ink = new(0.16f, 0.18f, 0.25f);
    /// <summary>
    /// Slightly transparent, so a little of the scene shows through the cards.
    /// </summary>
    private static readonly Engine.Color Paper = new(1f, 0.98f, 0.94f, 0.94f);

    public static void Build(RenderTexture miniMap, Transform bobbing)
    {
        var sprites = UiSprites.Load();
        int ui = LayerMask.NameToLayer("UI");

        var camGo = new GameObject("CanvasCamera") { layer = ui };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        cam.depth = 1;
        // Keeps the colours already drawn by the main camera and clears only depth, so the
        // interface lands on top of the scene.
        cam.clearFlags = CameraClearFlags.Depth;
        // NameToLayer gives an index, so it is shifted into a bit. The main camera masks out the
        // same bit, which keeps the interface from being drawn twice.
        cam.cullingMask = 1 << ui;
        camGo.transform.position = new Vector3(0, 0, -1000);

        var canvasGo = new GameObject("Canvas", typeof(RectTransform)) { layer = ui };
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.planeDistance = 10f;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        // Halfway between matching width and matching height, so a screen of another shape than
        // 1080×1920 shares the difference between both.
        scaler.matchWidthOrHeight = 0.5f;
        var root = canvasGo.transform;

        // Title card across the top.
        var card = Panel(root, "TitleCard", sprites.Panel, Paper, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(-80, 420));
        var title = Label(card, "Title", "SLOWFIRE", 110, Ink, TextAnchor.UpperCenter, new Vector2(0, -40), new Vector2(-60, 130));
        var shadow = title.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Engine.Color(0.95f, 0.55f, 0.25f, 0.9f);
        shadow.effectDistance = new Vector2(5, -5);
        Label(card, "Subtitle", "慢火 · 子弹时间射击", 56, new Engine.Color(0.35f, 0.37f, 0.45f), TextAnchor.UpperCenter, new Vector2(0, -175), new Vector2(-60, 80));

        var barBg = Panel(card, "ProgressBg", sprites.BarBack, new Engine.Color(0.22f, 0.24f, 0.3f, 0.9f), new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(-120, 56));
        // Anchored to all four sides and 12 smaller each way, which leaves a 6-unit rim of the
        // bar's back around the fill.
        var fill = Panel(barBg, "ProgressFill", sprites.BarFill, new Engine.Color(1f, 0.72f, 0.22f), Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-12, -12));
        var fillImage = fill.GetComponent<Image>()!;
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = Image.FillMethod.Horizontal;
        // A starting value that agrees with the label's 68%; the animator replaces both on its
        // first update.
        fillImage.fillAmount = 0.68f;
        var barLabel = Label(card, "ProgressLabel", "Level 3 · 68%", 44, Ink, TextAnchor.LowerCenter, new Vector2(0, 124), new Vector2(-60, 60));
        // Label hangs its text from the parent's top, so these three lines move the anchors and
        // pivot to the bottom edge. The offset of 124 then counts upwards from there: the bar
        // spans 60 to 116, and the label starts 8 units above it.
        barLabel.rectTransform.anchorMin = new Vector2(0, 0);
        barLabel.rectTransform.anchorMax = new Vector2(1, 0);
        barLabel.rectTransform.pivot = new Vector2(0.5f, 0);

        // The top-down view in a framed corner panel with a radial timer beside it.
        var mapFrame = Panel(root, "MapFrame", sprites.Framed, Paper, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -510), new Vector2(300, 300));
        // Made by hand because it needs a RawImage, which takes a render texture directly, so the
        // layer has to be set here too.
        var mapGo = new GameObject("MiniMap", typeof(RectTransform)) { layer = ui };
        mapGo.transform.SetParent(mapFrame, false);
        var raw = mapGo.AddComponent<RawImage>();
        raw.texture = miniMap;
        raw.raycastTarget = false;
        // Inset by 24 on each side: the 300-unit frame leaves a 252-unit square for the view.
        UIElements.Stretch(raw.rectTransform, 24);

        var timerBack = Panel(root, "TimerBack", sprites.Circle, new Engine.Color(0.15f, 0.17f, 0.22f, 0.75f), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -530), new Vector2(160, 160));
        // Centred at 130 inside a 160 circle, so a ring 15 units wide stays visible around the
        // timer.
        var timer = Panel(timerBack, "Timer", sprites.Circle, new Engine.Color(0.35f, 0.85f, 0.6f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130));
        var timerImage = timer.GetComponent<Image>()!;
        timerImage.type = Image.Type.Filled;
        timerImage.fillMethod = Image.FillMethod.Radial360;
        timerImage.fillOrigin = 2;
        timerImage.fillAmount = 0.75f;

        // Tips panel with wrapped English and Chinese text.
        var tips = Panel(root, "Tips", sprites.Panel, Paper, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(-80, 300));
        // Spans 36 to 186 units below the panel's top; the Chinese line starts at 190, so changing
        // this height or the font size means moving that one.
        Label(tips, "TipsEnglish", "Drag anywhere to move. Lift your finger and time slows to a tenth, so you can line up every shot.", 44, Ink, TextAnchor.UpperLeft, new Vector2(0, -36), new Vector2(-90, 150));
        Label(tips, "TipsChinese", "拖动屏幕移动角色，松开手指时间会慢下来。", 44, new Engine.Color(0.75f, 0.33f, 0.2f), TextAnchor.UpperLeft, new Vector2(0, -190), new Vector2(-90, 70));

        // A button that can be dragged around and clicked.
        var button = Panel(root, "DragButton", sprites.Button, new Engine.Color(1f, 0.58f, 0.22f), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(520, 170));
        var caption = Label(button, "Caption", "Drag me · 拖动我", 54, Engine.Color.white, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.Zero);
        // Replaces the zero size given above with the button's own area less a margin of 10.
        UIElements.Stretch(caption.rectTransform, 10);
        // The caption covers the button, so it must let the pointer through for presses and drags
        // to reach the button itself.
        caption.raycastTarget = false;
        var capShadow = caption.gameObject.AddComponent<Shadow>();
        capShadow.effectColor = new Engine.Color(0.5f, 0.2f, 0f, 0.6f);
        capShadow.effectDistance = new Vector2(3, -3);
        var drag = button.gameObject.AddComponent<DragButton>();
        drag.Caption = caption;
        drag.ClickSound = Resources.Load<AudioClip>("Sounds/click");
        // Gives the button a source for its click sound, silent until something plays it.
        button.gameObject.AddComponent<AudioSource>().playOnAwake = false;

        var anim = canvasGo.AddComponent<ShowcaseAnimator>();
        anim.Fill = fillImage;
        anim.FillLabel = barLabel;
        anim.Timer = timerImage;
        anim.Bobbing = bobbing;
    }

    /// <summary>
    /// With anchors apart, size is added to the parent's extent instead of being absolute: -80
    /// across a 1080-wide parent gives 1000, or a margin of 40 on each side when centred.
    /// </summary>
    private static Transform Panel(Transform parent, string name, Sprite? sprite, Engine.Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size) =>
        UIElements.AddImage(parent, name, sprite, color, anchorMin, anchorMax, pivot, position, size).transform;

    /// <summary>A label hanging from the top of its parent, as wide as it less <paramref name="sizeDelta"/>.x.</summary>
    private static Text Label(Transform parent, string name, string text, int size, Engine.Color color, TextAnchor align, Vector2 position, Vector2 sizeDelta) =>
        UIElements.AddLabel(parent, name, text, size, color, align, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), position, sizeDelta);
}
