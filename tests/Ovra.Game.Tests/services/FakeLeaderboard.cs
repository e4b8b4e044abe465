/*
 * Stands in for a leaderboard service in memory. Calls are recorded in order, and the settable
 * members decide the answers at the moment of each call. Its tasks are already completed when
 * returned, so a caller never has to wait for them.
 */
using Ovra.Leaderboard;

namespace Ovra.Game.Tests.Services;

/// <summary>A back end that records what it is asked and answers what the test set.</summary>
internal sealed class FakeLeaderboard : ILeaderboard
{
    public List<(int Score, int Island, int Best, int BestIsland)> Submissions { get; } = new();

    public List<(int Count, LeaderboardType Type, bool Avatars)> Fetches { get; } = new();

    /// <summary>
    /// Affects the returned result only. The submission is recorded either way.
    /// </summary>
    public bool SubmitSucceeds { get; set; } = true;

    /// <summary>Answers the next fetch; a faulted task when it throws.</summary>
    public Func<LeaderboardType, LeaderboardInfo> Answer { get; set; } = static _ => default;

    public bool Online { get; set; } = true;

    public int OnlineQuestions { get; private set; }

    /// <summary>
    /// Differs from the 0 that LeaderboardManager reports before its back end has started, so a
    /// test can tell the two states apart.
    /// </summary>
    public int RankDisplayOffset => 1;

    public event Action? OnNewSignInCompleted;

    public Task Initialize() => Task.CompletedTask;

    public Task<bool> SubmitHighScore(int currentScore, int currentIsland, int bestScore, int bestScoreIsland)
    {
        Submissions.Add((currentScore, currentIsland, bestScore, bestScoreIsland));
        return Task.FromResult(SubmitSucceeds);
    }

    public Task<LeaderboardInfo> GetLeaderboard(int maxResultsCount, LeaderboardType leaderboardType, bool includeAvatars)
    {
        Fetches.Add((maxResultsCount, leaderboardType, includeAvatars));
        // An exception from Answer is put into the task, so the caller meets it when awaiting, as
        // with an async method, and not at the call. The fetch is recorded by then.
        try
        {
            return Task.FromResult(Answer(leaderboardType));
        }
        catch (Exception exception)
        {
            return Task.FromException<LeaderboardInfo>(exception);
        }
    }

    public Task<bool> IsOnline(bool isUserInput)
    {
        OnlineQuestions++;
        return Task.FromResult(Online);
    }

    /// <summary>
    /// Handlers run inside this call, and without a subscriber nothing happens.
    /// </summary>
    public void SignIn() => OnNewSignInCompleted?.Invoke();

    public static LeaderboardInfo Board(params LeaderboardEntry[] entries) => new(true, false, entries);

    public static LeaderboardEntry Mine(int score, int island = 1) => new(0, "Me", score, true, island);
}
