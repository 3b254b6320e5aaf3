using System.Net.NetworkInformation;

namespace Slowfire.Engine;

/// <summary>
/// Facts about the running application and the requests it makes of its host: identity, paths
/// (Application.Paths.cs), language (Application.Language.cs), focus, quitting and opening URLs.
/// The host sets what only it knows (focus, data directory, URL opener); the game reads.
/// </summary>
public static partial class Application
{
    /// <summary>The package identifier.</summary>
    public const string identifier = "com.kdgame.slowfire";
    public const string version = "1.0.0";
    public const string productName = "Slowfire";
    public const bool isEditor = false;

    private sealed class State
    {
        public NetworkReachability? sReachabilityOverride;
        // Looking at the interfaces reads a dozen system files: a look stays good for a second, and the next one is
        // taken on a pool thread while the last answers, so a read in play allocates nothing.
        public NetworkReachability sDetected;
        public long sDetectedAt;
        public bool sHasDetected;
        public bool sLooking;
        public readonly ReachabilityLook sLook;

        public State() => sLook = new ReachabilityLook(this);
        public int targetFrameRate = -1;
        public bool isFocused = true;
        public Action<bool>? focusChanged;
        public Action? quitting;
        public bool isQuitRequested;
        public Action<string>? urlOpener;
        public string? lastOpenedURL;
        public string? sDataDirOverride;
        public string? sPersistentDataPath;
        public string? sAssetsRoot;
        public SystemLanguage? sLanguageOverride;
    }

    private static State S => EngineRuntime.Slot<State>();

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : OperatingSystem.IsIOS() ? RuntimePlatform.IPhonePlayer
        : OperatingSystem.IsBrowser() ? RuntimePlatform.WebGLPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>Frames per second the host aims for; -1 lets the host choose (60 on the desktop).</summary>
    public static int targetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }

    /// <summary>
    /// How the internet is reached. On the desktop: local area when any network interface other
    /// than loopback or a tunnel is up, otherwise not reachable. Setting it overrides the detection.
    /// </summary>
    public static NetworkReachability internetReachability
    {
        get => S.sReachabilityOverride ?? CachedReachability();
        set => S.sReachabilityOverride = value;
    }

    public static bool isFocused { get => S.isFocused; private set => S.isFocused = value; }

    /// <summary>Raised by <see cref="NotifyFocus"/> when focus is gained (true) or lost (false).</summary>
    public static event Action<bool>? focusChanged
    {
        add => S.focusChanged += value;
        remove => S.focusChanged -= value;
    }

    /// <summary>Raised by the game loop through <see cref="RaiseQuitting"/> when the application ends.</summary>
    public static event Action? quitting
    {
        add => S.quitting += value;
        remove => S.quitting -= value;
    }

    /// <summary>Set by <see cref="Quit"/>; the host loop reads it and ends the run.</summary>
    public static bool isQuitRequested { get => S.isQuitRequested; private set => S.isQuitRequested = value; }

    /// <summary>Asks the host to end the application after the current frame.</summary>
    public static void Quit() => isQuitRequested = true;

    /// <summary>Called by the host when the window gains or loses focus; raises <see cref="focusChanged"/> on a change.</summary>
    public static void NotifyFocus(bool focused)
    {
        if (isFocused == focused) return;
        isFocused = focused;
        S.focusChanged?.Invoke(focused);
    }

    /// <summary>Called by the game loop once when the application ends.</summary>
    public static void RaiseQuitting() => S.quitting?.Invoke();

    /// <summary>Opens URLs for <see cref="OpenURL"/>; set by the host (browser, mail client). Unset: the URL is logged.</summary>
    public static Action<string>? urlOpener { get => S.urlOpener; set => S.urlOpener = value; }

    /// <summary>The last URL handed to <see cref="OpenURL"/>.</summary>
    public static string? lastOpenedURL { get => S.lastOpenedURL; private set => S.lastOpenedURL = value; }

    /// <summary>
    /// Opens an absolute URL (http, https, mailto, market …) through <see cref="urlOpener"/>.
    /// Anything that is not an absolute URL is refused with a warning, so it can never reach the
    /// opener as a file path or a command-line option.
    /// </summary>
    public static void OpenURL(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.IsFile || url.StartsWith('-'))
        {
            Log.Warning($"OpenURL refused \"{url}\": not an absolute URL");
            return;
        }
        lastOpenedURL = url;
        if (urlOpener is { } opener) opener(url);
        else Log.Info($"OpenURL: {url}");
    }

    private static NetworkReachability CachedReachability()
    {
        var s = S;
        lock (s)
        {
            if (!s.sHasDetected)
            {
                s.sDetected = DetectReachability();
                s.sDetectedAt = System.Diagnostics.Stopwatch.GetTimestamp();
                s.sHasDetected = true;
            }
            else if (!s.sLooking && System.Diagnostics.Stopwatch.GetElapsedTime(s.sDetectedAt) > TimeSpan.FromSeconds(1))
            {
                s.sLooking = true;
                ThreadPool.UnsafeQueueUserWorkItem(s.sLook, preferLocal: false);
            }
            return s.sDetected;
        }
    }

    /// <summary>A fresh look at the interfaces, taken on a pool thread; one is kept per state and queued again.</summary>
    private sealed class ReachabilityLook(State state) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            var seen = DetectReachability();
            lock (state)
            {
                state.sDetected = seen;
                state.sDetectedAt = System.Diagnostics.Stopwatch.GetTimestamp();
                state.sLooking = false;
            }
        }
    }

    private static NetworkReachability DetectReachability()
    {
        try
        {
            bool up = NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up
                && n.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel));
            return up ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }
}
