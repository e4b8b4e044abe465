using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Timing;

namespace Ovra.Leaderboard;

/// <summary>
/// The game scene's leaderboard manager and the facade the menus call. The back end lives for the process: the
/// first game's manager starts it, later managers only forward. The best score and its island are kept in the
/// preferences before anything is submitted, so a submission that fails still leaves the best stored.
/// </summary>
public sealed class LeaderboardManager : IManager
{
    /// <summary>Best score submitted from this device.</summary>
    public const string HIGH_SCORE = "high_score_real";

    /// <summary>Island number of that best score.</summary>
    public const string HIGH_SCORE_ISLAND = "high_score_island_real";

    /// <summary>
    /// Best score of a finished game. The ranks panel submits the running game's score whenever the menu opens, so
    /// <see cref="HIGH_SCORE"/> already holds a game's score by the time it ends; the game-over headline compares with this one.
    /// </summary>
    public const string FINISHED_HIGH_SCORE = "high_score_finished";

    private const int DEFAULT_ISLAND = 1;

    private static readonly DateTime FirstWeek = new(2024, 12, 9, 0, 0, 0, DateTimeKind.Local);

    private static ILeaderboard _leaderboard = new LocalLeaderboard();
    private static bool _initializeCalled;

    public static ILeaderboard Backend => _leaderboard;

    public static bool FriendEntryIncludeGlobalTracking => _initializeCalled && _leaderboard.FriendEntryIncludeGlobalTracking;

    public static int RankDisplayOffset => _initializeCalled ? _leaderboard.RankDisplayOffset : 0;

    public static event Action OnNewSignInCompleted
    {
        add => _leaderboard.OnNewSignInCompleted += value;
        remove => _leaderboard.OnNewSignInCompleted -= value;
    }

    public static Task<bool> SubmitHighScore(int currentScore, int currentScoreIsland)
    {
        int best = PlayerPreferences.GetInt(HIGH_SCORE, 0);
        int bestIsland = PlayerPreferences.GetInt(HIGH_SCORE_ISLAND, DEFAULT_ISLAND);
        if (best < currentScore)
        {
            best = currentScore;
            bestIsland = currentScoreIsland;
            PlayerPreferences.SetInt(HIGH_SCORE, best);
            PlayerPreferences.SetInt(HIGH_SCORE_ISLAND, bestIsland);
        }

        return _initializeCalled ? _leaderboard.SubmitHighScore(currentScore, currentScoreIsland, best, bestIsland) : Task.FromResult(false);
    }

    public static Task<LeaderboardInfo> GetLeaderboard(int numEntries, LeaderboardType leaderboardType, bool includeAvatars) =>
        _initializeCalled ? _leaderboard.GetLeaderboard(numEntries, leaderboardType, includeAvatars) : Task.FromResult(default(LeaderboardInfo));

    public static Task<bool> Login() => _initializeCalled ? _leaderboard.Login() : Task.FromResult(false);

    public static Task<bool> IsOnline(bool isUserInput) => _leaderboard.IsOnline(isUserInput);

    /// <summary>Whole weeks from Monday 9 December 2024 to the clock's local time, truncated.</summary>
    public static int GetCurrentWeek() => (int)((Time.Clock.Now - FirstWeek).TotalDays / 7.0);

    public IEnumerator<string?>? Initialize() => _initializeCalled ? null : StartBackend();

    public IEnumerator<string?>? Destroy() => null;

    public void Update() => _leaderboard.Update();

    /// <summary>Puts <paramref name="backend"/> (or a fresh local one) in place, started or not (tests).</summary>
    internal static void ResetProcessState(ILeaderboard? backend = null, bool initialized = false)
    {
        _initializeCalled = initialized;
        _leaderboard = backend ?? new LocalLeaderboard();
    }

    private static IEnumerator<string?> StartBackend()
    {
        _initializeCalled = true;
        Task starting = _leaderboard.Initialize();
        string status = "Initializing " + _leaderboard.GetType().Name;
        while (!starting.IsCompleted)
        {
            yield return status;
        }
    }
}
