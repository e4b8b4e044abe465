namespace Ovra.Leaderboard;

/// <summary>The leaderboard's back end, one per process.</summary>
public interface ILeaderboard
{
    Task Initialize();

    /// <summary>Reports the all-time best and this game's score; true when both reports were taken.</summary>
    Task<bool> SubmitHighScore(int currentScore, int currentIsland, int bestScore, int bestScoreIsland);

    /// <summary>A board view; a view the back end does not offer faults the task.</summary>
    Task<LeaderboardInfo> GetLeaderboard(int maxResultsCount, LeaderboardType leaderboardType, bool includeAvatars);

    bool FriendEntryIncludeGlobalTracking => true;

    /// <summary>Added to an entry's position to show its rank.</summary>
    int RankDisplayOffset => 0;

    void Update()
    {
    }

    Task<bool> Login() => Task.FromResult(true);

    Task<bool> IsOnline(bool isUserInput);

    event Action OnNewSignInCompleted;
}
