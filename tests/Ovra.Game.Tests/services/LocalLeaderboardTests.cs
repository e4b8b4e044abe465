/*
 * Tests the leaderboard that keeps its scores in a text file in the persistent data folder. Some
 * tests fill it through SubmitHighScore, others write the file first with Write, and nearly all
 * read it back through Fetch. The headless host completes the tasks, supplies the clock that
 * decides the week, and collects the log lines the tests look for.
 */
using Ovra.Engine.Hosting;
using Ovra.Engine.Platform;
using Ovra.Game.Tests.Persistence;
using Ovra.Leaderboard;
using Ovra.Localization;
using Ovra.UI;
using PlatformToolkit;

namespace Ovra.Game.Tests.Services;

public sealed class LocalLeaderboardTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LocalLeaderboard _board = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_all_time_board_keeps_the_best_the_weekly_one_this_week_s_best_and_both_survive_a_restart()
    {
        // The first pair is this game's score and island, the second the player's best. The
        // all-time board takes the best pair, 900 on island 4, and the weekly board this game's
        // 600 on island 5. The 450 that follows is lower and changes neither.
        Assert.True(_host.Await(_board.SubmitHighScore(600, 5, 900, 4)));
        Assert.True(_host.Await(_board.SubmitHighScore(450, 6, 900, 4)));

        // The new instance has seen no submission and can know the scores only from the file, as
        // after a restart.
        foreach (ILeaderboard board in new ILeaderboard[] { _board, new LocalLeaderboard() })
        {
            LeaderboardEntry allTime = Assert.Single(Fetch(board, LeaderboardType.Global));
            Assert.Equal((0, 900, 4, true), (allTime.Position, allTime.Score, allTime.Island, allTime.IsMyScore));
            Assert.Equal(allTime, Assert.Single(Fetch(board, LeaderboardType.GlobalAroundPlayer)));
            LeaderboardEntry weekly = Assert.Single(Fetch(board, LeaderboardType.WeeklyGlobalAroundPlayer));
            Assert.Equal((600, 5), (weekly.Score, weekly.Island));
            Assert.Equal(1, board.RankDisplayOffset);
        }
    }

    [Fact]
    public void A_new_week_starts_the_weekly_board_empty_and_its_first_score_replaces_last_week_s()
    {
        _host.Await(_board.SubmitHighScore(800, 3, 800, 3));
        // A week is seven days long, so this lands in the next one whatever day the clock started
        // on.
        _host.Clock.Now = _host.Clock.Now.AddDays(7);

        Assert.Empty(Fetch(_board, LeaderboardType.WeeklyGlobal));
        // 120 is below last week's 800 but still becomes the weekly score, because the older entry
        // no longer counts. The all-time best stays at 800.
        _host.Await(_board.SubmitHighScore(120, 1, 800, 3));

        Assert.Equal(120, Assert.Single(Fetch(_board, LeaderboardType.WeeklyGlobal)).Score);
        Assert.Equal(800, Assert.Single(Fetch(_board, LeaderboardType.Global)).Score);
    }

    [Theory]
    [InlineData(LeaderboardType.Friends)]
    [InlineData(LeaderboardType.FriendAroundPlayer)]
    [InlineData(LeaderboardType.WeeklyFriends)]
    [InlineData(LeaderboardType.WeeklyFriendAroundPlayer)]
    public void Friends_boards_fault_with_a_not_implemented_error_naming_the_type(LeaderboardType type)
    {
        Task<LeaderboardInfo> fetch = _board.GetLeaderboard(9, type, false);

        // The error arrives in the task and not as a throw from the call. A task wraps its
        // exceptions in an AggregateException, so the real one is the inner exception.
        var error = Assert.IsType<NotSupportedException>(fetch.Exception!.InnerException);
        Assert.Equal("Leaderboard type " + type + " is not implemented.", error.Message);
        Assert.Contains(_host.Errors, e => e == "LocalLeaderboard: Leaderboard type " + type + " is not implemented.");
    }

    [Fact]
    public void A_tag_that_is_not_a_number_reads_as_island_zero_and_a_record_that_does_not_read_starts_over()
    {
        // The two faults differ in effect: an unreadable island costs only the island, which
        // becomes 0, while the x makes the whole weekly entry drop out.
        Write("alltime 700 abc\nweekly x 5 2\n");

        LeaderboardEntry entry = Assert.Single(Fetch(_board, LeaderboardType.Global));
        Assert.Equal((700, 0), (entry.Score, entry.Island));
        Assert.Empty(Fetch(_board, LeaderboardType.WeeklyGlobal));
    }

    /// <summary>
    /// A null best means that no all-time entry is left. The largest and smallest int are refused
    /// as scores, the first of two entries of a kind wins, and an unknown line is skipped without
    /// losing the good one after it. Each of these cases marks the file as damaged.
    /// </summary>
    [Theory]
    [InlineData("alltime 500 3\n", 500, false)]
    [InlineData("alltime 2147483647 3\n", null, true)]
    [InlineData("alltime -2147483648 3\n", null, true)]
    [InlineData("alltime 500 3\nalltime 900 4\n", 500, true)]
    [InlineData("alltime 500 3\nweekly 0 99999 1\nweekly 0 5 1\n", 500, true)]
    [InlineData("garbage\nalltime 500 3\n", 500, true)]
    public void Each_entry_is_checked_and_a_damaged_board_is_kept_aside(string text, int? best, bool damaged)
    {
        Write(text);

        IReadOnlyList<LeaderboardEntry> entries = Fetch(_board, LeaderboardType.Global);

        Assert.Equal(best, entries.Count == 0 ? null : entries[0].Score);
        string kept = Path.Combine(Application.PersistentDataPath, LocalLeaderboard.LEADERBOARD_PATH + ".damaged");
        Assert.Equal(damaged, File.Exists(kept));
        if (damaged)
        {
            // The copy must hold the full text as it was, including the lines that were refused.
            Assert.Equal(text, File.ReadAllText(kept));
        }
    }

    [Fact]
    public void A_board_file_past_the_size_limit_is_not_read_and_the_board_starts_over()
    {
        // The filler alone is as long as the limit, so the first line pushes the file past it.
        // That line is valid by itself, which shows that no part of an oversized file is used.
        Write("alltime 500 3\n" + new string('#', LocalRecordFile.MAX_BYTES));

        Assert.Empty(Fetch(_board, LeaderboardType.Global));
        Assert.Contains(_host.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("more than the 65536", StringComparison.Ordinal));
        Assert.True(_host.Await(_board.SubmitHighScore(10, 1, 10, 1)));
        Assert.Equal(10, Assert.Single(Fetch(_board, LeaderboardType.Global)).Score);
    }

    [Fact]
    public void A_folder_in_the_board_file_s_place_is_told_to_the_player_once()
    {
        // A folder with the file's name makes saving fail, so both submissions return false. Only
        // the first failure may show a message.
        Directory.CreateDirectory(Path.Combine(Application.PersistentDataPath, LocalLeaderboard.LEADERBOARD_PATH));
        var messages = new List<string>();
        IUserInterfaceView.Current = new MessageRecorder(messages);
        try
        {
            Assert.False(_host.Await(_board.SubmitHighScore(10, 1, 10, 1)));
            Assert.False(_host.Await(_board.SubmitHighScore(20, 1, 20, 1)));
        }
        finally
        {
            // The current view is static, so it is cleared even after a failed assertion to keep
            // the recorder out of other tests.
            IUserInterfaceView.Current = null;
        }

        Assert.Equal([new LocalizedString("leaderboard_record_failed").Value], messages);
    }

    [Fact]
    public void An_empty_board_is_a_successful_fetch_with_no_entries_and_the_board_counts_as_online()
    {
        LeaderboardInfo info = _host.Await(_board.GetLeaderboard(9, LeaderboardType.Global, false));

        Assert.True(info.Succeeded);
        Assert.False(info.UserIsNotAuthenticated);
        // The list must be present and empty, since Assert.Empty fails on null.
        Assert.Empty(info.LeaderboardEntries!);
        Assert.True(_host.Await(_board.IsOnline(true)));
    }

    private IReadOnlyList<LeaderboardEntry> Fetch(ILeaderboard board, LeaderboardType type)
    {
        LeaderboardInfo info = _host.Await(board.GetLeaderboard(9, type, false));
        // Checked here so that a failed fetch can't be mistaken for an empty board by the tests.
        Assert.True(info.Succeeded);
        return info.LeaderboardEntries!;
    }

    private sealed class MessageRecorder(List<string> messages) : IUserInterfaceView
    {
        public bool AnyGameplayBlockerOpen => false;

        public void ShowMessage(string message, Action onOk) => messages.Add(message);
    }

    /// <summary>
    /// The board under test already exists when this runs, so the tests depend on it reading the
    /// file at the fetch and not on construction. The folder is created first because nothing may
    /// have been saved yet.
    /// </summary>
    private static void Write(string text)
    {
        string path = Path.Combine(Application.PersistentDataPath, LocalLeaderboard.LEADERBOARD_PATH);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
