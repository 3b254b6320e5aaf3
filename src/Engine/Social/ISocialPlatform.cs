namespace Slowfire.Engine;

/// <summary>A social platform: the local user, score reports and the leaderboard screen.</summary>
public interface ISocialPlatform
{
    ILocalUser localUser { get; }

    /// <summary>Submits <paramref name="score"/> to the board <paramref name="boardId"/>; <paramref name="callback"/> gets success.</summary>
    void ReportScore(long score, string boardId, Action<bool>? callback);

    /// <summary>Opens the platform's leaderboard screen.</summary>
    void ShowLeaderboardUI();
}
