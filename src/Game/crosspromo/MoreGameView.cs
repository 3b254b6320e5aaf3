using Slowfire.App;
using Slowfire.Engine;
using Slowfire.Net;

namespace Slowfire.CrossPromo;

/// <summary>
/// Shows one ready slot: plays its stored video, shows its title and description, opens its link when
/// tapped, and raises <see cref="onDisplay"/> and <see cref="onClick"/> for the reports. Only one view is
/// alive at a time (<see cref="sLastMoreGameView"/>); destroying it frees its slot for a new creative.
/// Taps reach it as pointer clicks on its object or any child.
/// </summary>
public class MoreGameView : Behaviour, IPointerClickHandler
{
    private const string VideoNodeName = "VideoPlayer";

    private sealed class Statics
    {
        public MoreGameView? sLastMoreGameView;
        public Action<MoreGameGroup>? onDisplay;
        public Action<MoreGameGroup>? onClick;
    }

    private static Statics S => GameRuntime.Slot<Statics>();

    public static MoreGameView? sLastMoreGameView { get => S.sLastMoreGameView; set => S.sLastMoreGameView = value; }

    /// <summary>Raised when a slot is bound to a view.</summary>
    public static event Action<MoreGameGroup>? onDisplay
    {
        add => S.onDisplay += value;
        remove => S.onDisplay -= value;
    }

    /// <summary>Raised when the view is tapped.</summary>
    public static event Action<MoreGameGroup>? onClick
    {
        add => S.onClick += value;
        remove => S.onClick -= value;
    }

    public RenderTexture? mVideoRT;
    public MoreGameGroup? mMoreGameGroup;

    /// <summary>The bound slot; setting one counts the display, reports it and starts the show.</summary>
    public MoreGameGroup? moreGameGroup
    {
        get => mMoreGameGroup;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Bind(value);
        }
    }

    protected override void Awake() => sLastMoreGameView = this;

    private void Bind(MoreGameGroup group)
    {
        mMoreGameGroup = group;
        group.state = MoreGameState.Displaying;
        group.playTimes = group.playTimes + 1;
        Prefs.Save();
        S.onDisplay?.Invoke(group);
        SetText("Description", group.material!.description);
        SetText("Title", group.material.title);
        ShowVideo(group.material);
    }

    private void SetText(string childName, string text)
    {
        var label = transform.Find(childName)?.GetComponent<Text>();
        if (label != null) label.text = text;
    }

    /// <summary>Plays the stored video, looping, into a temporary render texture the size of the "VideoPlayer" child, shown by its raw image.</summary>
    private void ShowVideo(MoreGameMaterial material)
    {
        var node = transform.Find(VideoNodeName) as RectTransform;
        var player = node?.GetComponent<VideoPlayer>();
        var image = node?.GetComponent<RawImage>();
        if (node == null || player == null || image == null)
        {
            Log.Warning($"moregame: the view '{name}' has no \"{VideoNodeName}\" child with a video player and a raw image; showing no video");
            return;
        }
        var size = node.rect.size;
        mVideoRT = RenderTexture.GetTemporary(Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y));
        image.color = new Color(1, 1, 1, 1);
        image.texture = mVideoRT;
        player.targetTexture = mVideoRT;
        player.source = VideoSource.Url;
        player.url = material.videoFilePath;
        player.isLooping = true;
        player.Play();
    }

    public void OnPointerClick(PointerEventData eventData) => OnClick();

    /// <summary>Opens the creative's link (http and https only, since it comes from a server answer), then reports the click.</summary>
    public void OnClick()
    {
        var group = mMoreGameGroup;
        if (group?.material == null) return;
        string link = group.material.url;
        if (WebAddress.IsHttp(link))
            Application.OpenURL(link);
        else
            Log.Warning($"moregame: link \"{link}\" not opened: only http and https links are followed");
        S.onClick?.Invoke(group);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(sLastMoreGameView, this)) sLastMoreGameView = null;
        if (EngineObject.IsAlive(mMoreGameGroup)) mMoreGameGroup!.state = MoreGameState.Free;
        if (mVideoRT != null)
        {
            RenderTexture.ReleaseTemporary(mVideoRT);
            mVideoRT = null;
        }
    }
}
