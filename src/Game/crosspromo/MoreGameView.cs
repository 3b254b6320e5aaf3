using Slowfire.Engine;
using Slowfire.Net;

namespace Slowfire.CrossPromo;

/// <summary>
/// Shows one ready slot: plays its stored video, shows its title and description, opens its link when
/// tapped, and raises <see cref="onDisplay"/> and <see cref="onClick"/> for the reports. Only one view is
/// alive at a time (<see cref="sLastMoreGameView"/>); destroying it frees its slot for a new creative.
/// </summary>
public partial class MoreGameView : Behaviour
{
    public static MoreGameView? sLastMoreGameView;

    /// <summary>Raised when a slot is bound to a view.</summary>
    public static event Action<MoreGameGroup>? onDisplay;

    /// <summary>Raised when the view is tapped.</summary>
    public static event Action<MoreGameGroup>? onClick;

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

    /// <summary>Forgets the open view and every subscriber, as at start-up.</summary>
    internal static void ResetForTests()
    {
        sLastMoreGameView = null;
        onDisplay = null;
        onClick = null;
    }

    private void Bind(MoreGameGroup group)
    {
        mMoreGameGroup = group;
        group.state = MoreGameState.Displaying;
        group.playTimes = group.playTimes + 1;
        Prefs.Save();
        onDisplay?.Invoke(group);
    }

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
        onClick?.Invoke(group);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(sLastMoreGameView, this)) sLastMoreGameView = null;
        if (EngineObject.IsAlive(mMoreGameGroup)) mMoreGameGroup!.state = MoreGameState.Free;
    }
}
