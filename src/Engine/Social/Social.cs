namespace Slowfire.Engine;

/// <summary>The active social platform (sign-in, score reports, leaderboard screen); unsupported unless the host installs one.</summary>
public static class Social
{
    private static ISocialPlatform sActive = new UnsupportedSocialPlatform();

    public static ISocialPlatform Active
    {
        get => sActive;
        set => sActive = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static ILocalUser localUser => sActive.localUser;

    public static void ReportScore(long score, string boardId, Action<bool>? callback) => sActive.ReportScore(score, boardId, callback);

    public static void ShowLeaderboardUI() => sActive.ShowLeaderboardUI();

    internal static void Reset() => sActive = new UnsupportedSocialPlatform();
}
