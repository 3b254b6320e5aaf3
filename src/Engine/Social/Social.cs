namespace Slowfire.Engine;

/// <summary>The active social platform (sign-in, score reports, leaderboard screen); unsupported unless the host installs one.</summary>
public static class Social
{
    private sealed class State
    {
        public ISocialPlatform sActive = new UnsupportedSocialPlatform();
    }

    private static State S => EngineRuntime.Slot<State>();

    public static ISocialPlatform Active
    {
        get => S.sActive;
        set => S.sActive = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static ILocalUser localUser => S.sActive.localUser;

    public static void ReportScore(long score, string boardId, Action<bool>? callback) => S.sActive.ReportScore(score, boardId, callback);

    public static void ShowLeaderboardUI() => S.sActive.ShowLeaderboardUI();
}
