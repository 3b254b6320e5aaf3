/*
 * Shows the state of one SimulatedAdvertisement and passes the player's taps back to it. Show
 * creates the canvas, hands over the advertisement and then calls Build, which lays out the
 * widgets and wires the two buttons; from then on Update redraws the bar and count-down through
 * Refresh. The card keeps no clock of its own: Elapsed and Duration are read from the
 * advertisement, which also decides when to close. Its Closed event is what hides the card.
 */
using System.Globalization;
using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Platform;

/// <summary>
/// The full-screen card of a simulated advertisement: an overlay canvas above everything that swallows touches, a
/// promoted-game panel (tapping it is a click on the advertisement), a count-down with a progress bar and a close
/// button. Closing a rewarded card before the count-down ends forfeits the reward. The card hides itself the
/// moment the advertisement closes.
/// </summary>
public sealed class SimulatedAdCard : Behaviour
{
    private const int SortingOrder = 32000;
    private static readonly Engine.Color Backdrop = new(0.04f, 0.05f, 0.08f, 0.92f);
    private static readonly Engine.Color Paper = new(1f, 0.98f, 0.94f);
    private static readonly Engine.Color Ink = new(0.16f, 0.18f, 0.25f);
    private static readonly Engine.Color Accent = new(1f, 0.58f, 0.22f);
    private static readonly Engine.Color Muted = new(0.42f, 0.44f, 0.52f);

    // Made-up games of the publisher that the card advertises.
    private static readonly (string Title, string Line, Engine.Color Tint)[] Games =
    [
        ("Lantern Drift", "Glide a paper lantern through the night sky", new(0.98f, 0.72f, 0.3f)),
        ("Copper Garden", "Grow a clockwork garden, one gear at a time", new(0.45f, 0.78f, 0.55f)),
        ("Tidal Tiles", "Slide the sea back into place", new(0.35f, 0.62f, 0.95f)),
    ];

    /// <summary>
    /// These three are empty until Show and Build fill them; Refresh reads them all, so it must not
    /// run earlier.
    /// </summary>
    private SimulatedAdvertisement mAd = null!;
    private Text mCountdown = null!;
    private Image mProgress = null!;

    /// <summary>The count-down line, e.g. "Reward in 3 s".</summary>
    public Text Countdown => mCountdown;

    public Image Progress => mProgress;

    /// <summary>Tapping the promoted game.</summary>
    public SimulatedAdButton Panel { get; private set; } = null!;

    public SimulatedAdButton CloseButton { get; private set; } = null!;

    /// <summary>Builds the card as a child of the advertisement's object.</summary>
    public static SimulatedAdCard Show(SimulatedAdvertisement ad)
    {
        int ui = LayerMask.NameToLayer("UI");
        var go = new GameObject("SimulatedAdCard", typeof(RectTransform)) { layer = ui };
        // Parenting to the advertisement's persistent object carries the card through scene
        // changes.
        go.transform.SetParent(ad.transform, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = SortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        // Sizes and positions in Build are in units of this 1080 x 1920 layout; the 900-wide
        // panel, for example, leaves 90 on each side at that resolution.
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0.5f;
        var card = go.AddComponent<SimulatedAdCard>();
        // Must come before Build, which binds the advertisement's methods to the buttons and ends
        // with a Refresh that reads its duration and kind.
        card.mAd = ad;
        // The upper bound is exclusive, so three games give an index of 0, 1 or 2. The draw uses
        // the shared random stream.
        card.Build(Games[Rng.Range(0, Games.Length)]);
        // The card is deactivated, not destroyed, because the advertisement's object may have to
        // live on to send a late reward result; it destroys itself afterwards.
        ad.Closed += () => go.SetActive(false);
        return card;
    }

    private void Build((string Title, string Line, Engine.Color Tint) game)
    {
        // A missing atlas is tolerated: the sprites become null and the boxes are still created
        // with their colours.
        var sprites = Resources.Load<SpriteAtlas>("Sprites/UI/atlas");
        var root = transform;
        // Anchors at opposite corners with zero size cover the whole canvas. It is created first
        // so that the later siblings are drawn over it.
        var backdrop = Box(root, "Backdrop", null, Backdrop, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        backdrop.GetComponent<Image>()!.raycastTarget = true; // nothing below the card gets the touch

        var panel = Box(root, "Panel", sprites?.GetSprite("panel"), Paper, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(900, 1240));
        Panel = panel.gameObject.AddComponent<SimulatedAdButton>();
        // A tap reports a click and leaves the card open with the count-down running.
        Panel.Clicked = mAd.Click;

        var badge = Box(panel, "Badge", sprites?.GetSprite("button"), Accent, new Vector2(0, 1), new Vector2(0, 1), new Vector2(120, -70), new Vector2(150, 70));
        Label(badge, "AdLabel", "AD", 44, Engine.Color.white, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.Zero, stretch: true);

        // Centred 530 below the panel's top and 620 high, the art spans 220 to 840, which leaves a
        // gap of 40 above the title.
        var art = Box(panel, "Art", sprites?.GetSprite("panel"), game.Tint, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -530), new Vector2(760, 620));
        Box(art, "Emblem", sprites?.GetSprite("star"), new Engine.Color(1f, 1f, 1f, 0.85f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));

        // Labels hang from the parent's top edge and a negative width insets them: the title is
        // 900 - 80 = 820 wide and spans 880 to 990 below the top, where the next line begins.
        Label(panel, "Title", game.Title, 84, Ink, TextAnchor.UpperCenter, new Vector2(0, -880), new Vector2(-80, 110));
        Label(panel, "Line", game.Line, 44, Muted, TextAnchor.UpperCenter, new Vector2(0, -990), new Vector2(-120, 120));
        var install = Box(panel, "Install", sprites?.GetSprite("button"), Accent, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(480, 120));
        Label(install, "InstallLabel", "PLAY FREE", 52, Engine.Color.white, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.Zero, stretch: true);

        var barBack = Box(root, "ProgressBack", sprites?.GetSprite("progress_bg"), new Engine.Color(1f, 1f, 1f, 0.2f), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(900, 36));
        // Stretched over its parent and 8 smaller each way, the fill keeps a 4-unit border: 892 x
        // 28 inside 900 x 36.
        var fill = Box(barBack, "ProgressFill", sprites?.GetSprite("progress_fill"), Accent, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-8, -8));
        mProgress = fill.GetComponent<Image>()!;
        mProgress.type = Image.Type.Filled;
        mProgress.fillMethod = Image.FillMethod.Horizontal;
        mProgress.fillAmount = 0f;
        mCountdown = Label(root, "Countdown", "", 48, Engine.Color.white, TextAnchor.LowerCenter, new Vector2(0, 200), new Vector2(-120, 70));
        // Label anchors to the top edge, so anchors and pivot are moved to the bottom here. The
        // offset of 200 then counts upwards, clear of the bar, whose top is at 150 + 18 = 168.
        mCountdown.rectTransform.anchorMin = Vector2.Zero;
        mCountdown.rectTransform.anchorMax = new Vector2(1, 0);
        mCountdown.rectTransform.pivot = new Vector2(0.5f, 0);

        var close = Box(root, "Close", sprites?.GetSprite("circle"), new Engine.Color(0f, 0f, 0f, 0.55f), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-90, -90), new Vector2(110, 110));
        // The icon lies over the circle that carries the button, so it must not catch the touch
        // itself.
        Box(close, "Icon", sprites?.GetSprite("icon_close"), Engine.Color.white, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56))
            .GetComponent<Image>()!.raycastTarget = false;
        CloseButton = close.gameObject.AddComponent<SimulatedAdButton>();
        // CloseEarly just sets a flag; the advertisement's coroutine sees it when it next resumes,
        // settles the result and raises Closed, so the card stays up until then.
        CloseButton.Clicked = mAd.CloseEarly;
        // Fills in the count-down at once, so the text does not stay empty until the first Update.
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        // The floor keeps a zero-second advertisement from dividing 0 by 0, which would give NaN;
        // the bar gets 0 / 0.0001 = 0 instead.
        float duration = Math.Max(mAd.Duration, 0.0001f);
        mProgress.fillAmount = mAd.Elapsed / duration;
        // Rounding up keeps 0 from showing while time remains: of 3 s, 2.2 elapsed leaves 0.8 and
        // shows 1. The inner maximum covers the last frame, which can carry Elapsed past the
        // duration.
        int left = (int)Math.Ceiling(Math.Max(0f, mAd.Duration - mAd.Elapsed));
        string seconds = left.ToString(CultureInfo.InvariantCulture);
        mCountdown.text = mAd.IsRewarded ? $"Reward in {seconds} s · closing now forfeits it" : $"Closes in {seconds} s";
    }

    /// <summary>An image centred on its anchors; anchors apart with a negative size stretch it, inset.</summary>
    private static Transform Box(Transform parent, string name, Sprite? sprite, Engine.Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) =>
        UIElements.AddImage(parent, name, sprite, color, anchorMin, anchorMax, new Vector2(0.5f, 0.5f), position, size).transform;

    /// <summary>A text across the top of its parent (or stretched over it).</summary>
    private static Text Label(Transform parent, string name, string text, int size, Engine.Color color, TextAnchor align, Vector2 position, Vector2 sizeDelta, bool stretch = false) =>
        UIElements.AddLabel(parent, name, text, size, color, align,
            stretch ? Vector2.Zero : new Vector2(0, 1), stretch ? Vector2.One : new Vector2(1, 1),
            new Vector2(0.5f, stretch ? 0.5f : 1f), position, sizeDelta);
}
