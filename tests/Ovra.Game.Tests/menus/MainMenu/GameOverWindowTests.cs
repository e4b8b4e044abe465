/*
 * Drives the game-over window frame by frame on a headless score game and checks its headline, the
 * score count-up with its sounds, and the leaderboard fetch behind it. A test sets the score, the
 * stored bests or the fake back end's answer, builds the window through ScoreViewsRig, calls Show
 * and then steps window and host together, usually through Run. Assertions read the window's
 * labels and containers, the playing clips and the calls the back end recorded. Delays in seconds
 * become frame counts through FPS.
 */
using Ovra.Core;
using Ovra.Core.SaveLoad;
using Ovra.Game.Tests.Services;
using Ovra.Leaderboard;
using Ovra.Localization;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Menus.MainMenu;

public sealed class GameOverWindowTests : IDisposable
{
    private const int FPS = 60;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases do not share a rig.
    /// The field is not readonly because the sandbox test replaces it.
    /// </summary>
    private ScoreViewsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(1200, 1200, false)]
    [InlineData(1200, 1201, true)]
    [InlineData(0, 0, false)]
    public void The_headline_compares_with_the_best_finished_game_not_with_the_running_game_s_submitted_best(int finishedBest, int score, bool record)
    {
        // HIGH_SCORE already holds the running game's score, so comparing with it could not tell a
        // record from a tie. Against a finished best of 1200, a score of 1201 is a record and 1200
        // is not; 0 against 0 is not one either.
        PlayerPreferences.SetInt(LeaderboardManager.FINISHED_HIGH_SCORE, finishedBest);
        PlayerPreferences.SetInt(LeaderboardManager.HIGH_SCORE, score);
        _rig.Score.ApplyScore(score, false);
        GameOverWindow window = _rig.GameOverWindow(0f);

        window.Show();

        Assert.Equal(record, window.WasNewHighScore);
        string headline = record ? "game_over_new_high_score" : "game_over_score";
        Assert.Equal(new LocalizedString(headline).Value, window._scoreHeaderText!.Text);
        Assert.Equal(Math.Max(finishedBest, score), PlayerPreferences.GetInt(LeaderboardManager.FINISHED_HIGH_SCORE, -1));
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void The_count_up_starts_once_the_authored_delay_has_passed_in_seconds(float delay)
    {
        _rig.Score.ApplyScore(600, false);
        GameOverWindow window = _rig.GameOverWindow(delay);
        window.Show();

        int frames = 0;
        // Calling UpdateFinalScore directly times the count-up apart from the rest of the window
        // update. A delay of 2 seconds should end near frame 120 and one of 0.5 near frame 30; the
        // cap of 600 frames turns a count-up that stays at zero into a failure instead of an
        // endless loop.
        while (window.ShownScore == "0")
        {
            window.UpdateFinalScore();
            _rig.Step();
            frames++;
            Assert.True(frames < 10 * FPS, "the count-up never started");
        }

        Assert.InRange(frames, (delay * FPS) - 2, (delay * FPS) + 2);
    }

    [Fact]
    public void A_final_score_of_zero_finishes_right_after_the_delay_with_the_closing_sound()
    {
        GameOverWindow window = _rig.GameOverWindow(0.5f);
        window.Show();
        Assert.Contains(ScoreViewsRig.LOOP, _rig.PlayingSounds());

        // The delay is 30 frames: after 28 the window must be unfinished and after 32 finished, so
        // a score of zero adds no counting time.
        Run(window, (int)(0.5f * FPS) - 2);
        Assert.False(window.Finished);
        Run(window, 4);

        Assert.True(window.Finished);
        Assert.Equal("0", window.ShownScore);
        Assert.Contains(ScoreViewsRig.STOP, _rig.PlayingSounds());
    }

    [Fact]
    public void A_record_run_counts_up_to_the_score_and_closes_with_the_record_sound()
    {
        _rig.Score.ApplyScore(345, false);
        GameOverWindow window = _rig.GameOverWindow(0.2f, countTime: 1f);
        window.Show();

        // The delay takes 12 frames and the count 60, so frame 30 falls inside the count and frame
        // 90 lies past its end at about frame 72.
        Run(window, FPS / 2);
        Assert.InRange(int.Parse(window.ShownScore, System.Globalization.CultureInfo.InvariantCulture), 1, 344);
        Run(window, FPS);

        Assert.True(window.Finished);
        Assert.Equal("345", window.ShownScore);
        Assert.Contains(ScoreViewsRig.STOP_RECORD, _rig.PlayingSounds());
        Assert.DoesNotContain(ScoreViewsRig.STOP, _rig.PlayingSounds());
    }

    /// <summary>
    /// The online flag decides between the general and the network message. The signed-out row is
    /// offline too, which shows that being signed out wins over the network message.
    /// </summary>
    public static TheoryData<string, bool, string> Failures => new()
    {
        { "faulted", true, "leaderboard_failed" },
        { "failed", false, "leaderboard_failed_network" },
        { "not signed in", false, "leaderboard_not_signed_in" },
        { "empty", true, "leaderboard_failed" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_first_fetch_shows_its_reason(string failure, bool online, string reason)
    {
        _rig.Backend.Online = online;
        _rig.Backend.Answer = _ => failure switch
        {
            "faulted" => throw new NotSupportedException("Leaderboard type GlobalAroundPlayer is not implemented."),
            "failed" => new LeaderboardInfo(false, false, []),
            "not signed in" => new LeaderboardInfo(false, true, null),
            _ => FakeLeaderboard.Board(),
        };
        GameOverWindow window = _rig.GameOverWindow(0f);

        window.Show();
        Run(window, 3);

        Assert.True(window._noLeaderboardContainer.Container!.ActiveSelf);
        Assert.False(window._leaderboardContainer.Container!.ActiveSelf);
        Assert.False(window._retrievingLeaderboardContainer.Container!.ActiveSelf);
        Assert.Equal(new LocalizedString(reason).Value, window._failedMessageText!.Text);
    }

    [Fact]
    public void The_first_fetch_submits_the_score_then_shows_the_rank_and_a_failed_refresh_keeps_it_and_tries_again_five_seconds_later()
    {
        _rig.Score.ApplyScore(300, false);
        _rig.Backend.Answer = _ => FakeLeaderboard.Board(FakeLeaderboard.Mine(300));
        GameOverWindow window = _rig.GameOverWindow(0f);

        window.Show();
        Run(window, 3);

        Assert.Equal([(300, 1, 300, 1)], _rig.Backend.Submissions);
        Assert.Equal([(1, LeaderboardType.GlobalAroundPlayer, true)], _rig.Backend.Fetches);
        Assert.True(window._leaderboardContainer.Container!.ActiveSelf);
        GameOverWindow.JourneyOverRankUIEntry line = window._rankLayouts[0].RankEntries[0];
        Assert.Equal(("#1", "300"), (line.RankText!.Text, line.ScoreText!.Text));

        _rig.Backend.Answer = _ => new LeaderboardInfo(false, false, []);
        // About 312 frames, slightly more than the five-second retry interval, so one further
        // fetch falls into each of the two waits.
        Run(window, (int)(5.2f * FPS));
        Assert.Equal(2, _rig.Backend.Fetches.Count);
        Assert.True(window._leaderboardContainer.Container!.ActiveSelf);
        Assert.Equal(("#1", "300"), (line.RankText!.Text, line.ScoreText!.Text));

        Run(window, (int)(5.2f * FPS));
        Assert.Equal(3, _rig.Backend.Fetches.Count);
        Assert.Single(_rig.Backend.Submissions);
    }

    [Fact]
    public void In_the_sandbox_the_window_submits_nothing_and_only_fetches_the_rank()
    {
        // The first rig must be disposed before the next is built, because disposal resets the
        // process-wide state that the new constructor sets up. The class's Dispose then releases
        // the replacement.
        _rig.Dispose();
        _rig = new ScoreViewsRig(GameMode.Sandbox);
        GameOverWindow window = _rig.GameOverWindow(0f);

        window.Show();
        Run(window, 3);

        Assert.Empty(_rig.Backend.Submissions);
        Assert.Single(_rig.Backend.Fetches);
    }

    private void Run(GameOverWindow window, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // One window update goes with one host frame, which is what lets the tests convert
            // seconds to a number of calls.
            window.UpdateWindow();
            _rig.Step();
        }
    }
}
