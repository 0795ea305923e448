namespace CardTable.Platform.Auth;

/// <summary>
/// A platform's games service (achievements, leaderboards, a player identity). Every call answers at once and
/// says whether the service took it.
/// </summary>
public interface IGameServices
{
    /// <summary>The service exists on this platform and a player is signed in to it.</summary>
    bool IsAvailable { get; }

    /// <summary>The text shown to the player when the service is not available.</summary>
    string UnavailableText { get; }

    bool UnlockAchievement(string achievementId);
    bool IncrementEvent(string eventId, long amount);
    bool SubmitScore(string leaderboardId, long score);
    bool ShowAchievements();
    bool ShowLeaderboard(string leaderboardId);
}

/// <summary>The desktop has no games service: every call is refused.</summary>
public sealed class NoGameServices : IGameServices
{
    public bool IsAvailable => false;
    public string UnavailableText => "Achievements and leaderboards are not available on this computer";
    public bool UnlockAchievement(string achievementId) => false;
    public bool IncrementEvent(string eventId, long amount) => false;
    public bool SubmitScore(string leaderboardId, long score) => false;
    public bool ShowAchievements() => false;
    public bool ShowLeaderboard(string leaderboardId) => false;
}
