/*
 * Tests the static LeaderboardManager against a recording back end. Both the manager's state and
 * PlayerPreferences outlast a test, so they are reset before and after each one. ResetProcessState
 * chooses the starting point: with initialized set to true the back end counts as started, without
 * it the manager behaves as before the first game. Tasks are completed through the headless host,
 * whose clock also sets the current week.
 */
using Ovra.Core.SaveLoad;
using Ovra.Engine.Hosting;
using Ovra.Game.Tests.Persistence;
using Ovra.Leaderboard;

namespace Ovra.Game.Tests.Services;

public sealed class LeaderboardManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FakeLeaderboard _backend = new();

    public LeaderboardManagerTests()
    {
        PlayerPreferences.Reset();
        LeaderboardManager.ResetProcessState(_backend, initialized: true);
    }

    public void Dispose()
    {
        // The fake back end is dropped from the static state here, so that later tests don't
        // submit to it.
        LeaderboardManager.ResetProcessState();
        PlayerPreferences.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// Null stands for a player without a stored best. An equal score doesn't replace the best: 900
    /// on island 7 leaves island 4 in place, while 901 replaces both values.
    /// </summary>
    [Theory]
    [InlineData(null, null, 500, 2, 500, 2)]
    [InlineData(900, 4, 600, 5, 900, 4)]
    [InlineData(900, 4, 900, 7, 900, 4)]
    [InlineData(900, 4, 901, 7, 901, 7)]
    public void The_best_score_and_its_island_are_stored_before_the_back_end_gets_this_score_and_the_best(
        int? storedBest, int? storedIsland, int score, int island, int best, int bestIsland)
    {
        if (storedBest is { } stored)
        {
            PlayerPreferences.SetInt(LeaderboardManager.HIGH_SCORE, stored);
            PlayerPreferences.SetInt(LeaderboardManager.HIGH_SCORE_ISLAND, storedIsland!.Value);
        }

        Assert.True(_host.Await(LeaderboardManager.SubmitHighScore(score, island)));

        // The fallback of -1 is no expected value, so a missing key can't pass for a stored one.
        Assert.Equal(best, PlayerPreferences.GetInt(LeaderboardManager.HIGH_SCORE, -1));
        Assert.Equal(bestIsland, PlayerPreferences.GetInt(LeaderboardManager.HIGH_SCORE_ISLAND, -1));
        Assert.Equal([(score, island, best, bestIsland)], _backend.Submissions);
    }

    [Fact]
    public void A_failed_submission_and_one_before_any_game_started_the_back_end_still_store_the_new_best()
    {
        _backend.SubmitSucceeds = false;
        Assert.False(_host.Await(LeaderboardManager.SubmitHighScore(300, 1)));
        Assert.Equal(300, PlayerPreferences.GetInt(LeaderboardManager.HIGH_SCORE, 0));

        // Puts the manager back before its start but keeps the preferences. The 400 therefore
        // beats the stored 300 and is saved, yet never reaches the back end, which still has only
        // the first submission.
        LeaderboardManager.ResetProcessState(_backend);
        Assert.False(_host.Await(LeaderboardManager.SubmitHighScore(400, 3)));
        Assert.Equal(400, PlayerPreferences.GetInt(LeaderboardManager.HIGH_SCORE, 0));
        Assert.Equal(3, PlayerPreferences.GetInt(LeaderboardManager.HIGH_SCORE_ISLAND, 0));
        Assert.Single(_backend.Submissions);
    }

    [Fact]
    public void Before_the_first_game_starts_the_back_end_fetches_and_sign_ins_give_nothing_but_the_connectivity_check_answers()
    {
        LeaderboardManager.ResetProcessState(_backend);
        // Gives the back end something to return, so the default result below shows that it wasn't
        // asked.
        _backend.Answer = static _ => FakeLeaderboard.Board(FakeLeaderboard.Mine(10));

        Assert.Equal(default, _host.Await(LeaderboardManager.GetLeaderboard(9, LeaderboardType.Global, false)));
        Assert.False(_host.Await(LeaderboardManager.Login()));
        Assert.Equal(0, LeaderboardManager.RankDisplayOffset);
        Assert.True(_host.Await(LeaderboardManager.IsOnline(true)));
        Assert.Empty(_backend.Fetches);

        // Start-up is an enumerator and does its work as it is stepped, so it is run to the end
        // here. The started state belongs to the process: a second manager gets null, and the
        // calls refused above now succeed.
        IEnumerator<string?>? start = new LeaderboardManager().Initialize();
        while (start != null && start.MoveNext())
        {
        }

        Assert.Null(new LeaderboardManager().Initialize());
        Assert.Equal(1, LeaderboardManager.RankDisplayOffset);
        Assert.True(_host.Await(LeaderboardManager.Login()));
        Assert.Equal(10, _host.Await(LeaderboardManager.GetLeaderboard(9, LeaderboardType.Global, false)).LeaderboardEntries![0].Score);
    }

    /// <summary>
    /// 15 December 2024 is 6 days after the start and still week 0, the 16th is 7 days after and
    /// week 1. 1 June 2026 is 539 days after, exactly 77 weeks.
    /// </summary>
    [Theory]
    [InlineData(2026, 6, 1, 77)]
    [InlineData(2024, 12, 15, 0)]
    [InlineData(2024, 12, 16, 1)]
    public void Weeks_count_whole_weeks_from_the_ninth_of_december_2024(int year, int month, int day, int week)
    {
        _host.Clock.Now = new DateTime(year, month, day, 12, 0, 0, DateTimeKind.Local);

        Assert.Equal(week, LeaderboardManager.GetCurrentWeek());
    }
}
