namespace Slowfire.Engine;

/// <summary>
/// The social platform where none exists (the desktop): the user never signs in, scores are refused and the
/// leaderboard screen is not shown; each says so in the log.
/// </summary>
public sealed class UnsupportedSocialPlatform : ISocialPlatform, ILocalUser
{
    public const string Reason = "the social platform is not supported on this platform";

    public ILocalUser localUser => this;

    public bool authenticated => false;
    public string id => "0";
    public string userName => "";

    public void Authenticate(Action<bool, string?>? callback)
    {
        Log.Warning($"Social: sign-in failed: {Reason}");
        callback?.Invoke(false, Reason);
    }

    public void ReportScore(long score, string boardId, Action<bool>? callback)
    {
        Log.Warning($"Social: score {score} for \"{boardId}\" not reported: {Reason}");
        callback?.Invoke(false);
    }

    public void ShowLeaderboardUI() => Log.Warning($"Social: no leaderboard screen: {Reason}");
}
