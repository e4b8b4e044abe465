namespace Ovra.Leaderboard;

/// <summary>The result of a fetch; the default is {false, false, none}.</summary>
public readonly record struct LeaderboardInfo(bool Succeeded, bool UserIsNotAuthenticated, IReadOnlyList<LeaderboardEntry>? LeaderboardEntries)
{
    /// <summary>A fetch that can be shown: its task did not fault, it succeeded and it holds at least one entry.</summary>
    public static bool IsShowable(Task<LeaderboardInfo> fetch) =>
        fetch.IsCompletedSuccessfully && fetch.Result is { Succeeded: true, LeaderboardEntries.Count: > 0 };

    /// <summary>The fetch's task did not fault and its result says the player is not signed in.</summary>
    public static bool SaysNotAuthenticated(Task<LeaderboardInfo> fetch) =>
        fetch.IsCompletedSuccessfully && fetch.Result.UserIsNotAuthenticated;
}
