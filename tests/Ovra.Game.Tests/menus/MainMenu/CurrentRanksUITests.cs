/*
 * Checks the menu's ranks panel against a test rig: counting up the high score, submitting it and
 * showing the player's rank per board. Each test prepares stored score, running score and backend
 * answer first, then builds the panel, calls Refresh and steps frames. Rank rows change only as
 * UpdateRankings is called, which the tests do themselves. The sandbox and a game without a score
 * must submit nothing.
 */
using Ovra.Core;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Leaderboard;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Menus.MainMenu;

public sealed class CurrentRanksUITests : IDisposable
{
    /// <summary>
    /// Turns seconds into steps, so that FPS / 2 stands for half a second.
    /// </summary>
    private const int FPS = 60;

    /// <summary>
    /// Not readonly, because the sandbox test replaces it; Dispose then releases whichever rig is
    /// current.
    /// </summary>
    private ScoreViewsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_better_running_game_counts_the_panel_up_from_the_stored_best_and_stores_it_so_the_next_opening_shows_it_at_once()
    {
        PlayerPreferences.SetInt(LeaderboardManager.HIGH_SCORE, 1200);
        _rig.Score.ApplyScore(1500, false);
        CurrentRanksUI panel = Panel();

        panel.Refresh();
        _rig.Step();
        // The old best is still shown while the new one is already stored, so storing does not
        // wait for the animation.
        Assert.Equal("1200", panel.ShownHighScore);
        Assert.Equal(1500, PlayerPreferences.GetInt(LeaderboardManager.HIGH_SCORE, 0));
        Assert.Equal([(1500, 1, 1500, 1)], _rig.Backend.Submissions);

        _rig.Step(FPS / 2);
        // 31 frames have passed, about 0.52 seconds. That is just past the start delay of 0.5, so
        // the number lies strictly between 1200 and 1500; the next 60 frames carry it past the end
        // at 1.0.
        Assert.InRange(int.Parse(panel.ShownHighScore, System.Globalization.CultureInfo.InvariantCulture), 1201, 1499);
        Assert.Contains("NewHighScore", _rig.PlayingSounds());
        _rig.Step(FPS);
        Assert.Equal("1500", panel.ShownHighScore);

        // Stored and running score are now equal, so there is nothing left to count and the value
        // stands at once.
        panel.Refresh();
        Assert.Equal("1500", panel.ShownHighScore);
        _rig.Step(FPS);
        Assert.Equal("1500", panel.ShownHighScore);
    }

    [Fact]
    public void In_the_sandbox_the_panel_submits_nothing()
    {
        // The default rig is released before a second one is set up in another game mode.
        _rig.Dispose();
        _rig = new ScoreViewsRig(GameMode.Sandbox);
        PlayerPreferences.SetInt(LeaderboardManager.HIGH_SCORE, 1200);
        CurrentRanksUI panel = Panel();

        panel.Refresh();
        _rig.Step(3 * FPS);

        Assert.Empty(_rig.Backend.Submissions);
        Assert.Equal("1200", panel.ShownHighScore);
    }

    [Fact]
    public void After_a_submission_the_rows_show_the_players_rank_on_each_board_in_turn_and_a_better_rank_plays_the_rank_up_sound()
    {
        int position = 4;
        // The lambda captures position itself, so changing the variable later changes the next
        // answer. Boards other than GlobalAroundPlayer report rank 1.
        _rig.Backend.Answer = type => new LeaderboardInfo(true, false, [new LeaderboardEntry(type == LeaderboardType.GlobalAroundPlayer ? position : 1, "me", 300, true, 2)]);
        _rig.Score.ApplyScore(300, false);
        CurrentRanksUI panel = Panel();

        panel.Refresh();
        _rig.Step(3);
        Assert.True(panel.DisplayRanks);
        int offset = LeaderboardManager.RankDisplayOffset;
        // Shown ranks are the backend's rank plus RankDisplayOffset, so the expectation adds it
        // too.
        Assert.Equal(("#" + (4 + offset), "#" + (1 + offset)), (panel._ranksUI[0].Text!.Text, panel._ranksUI[1].Text!.Text));
        panel.UpdateRankings();
        Assert.True(panel._ranksContainer!.ActiveSelf);
        Assert.Equal(0, panel.DisplayedRow);
        Assert.False(panel._ranksUI[1].Container!.ActiveSelf);
        // Steps until the second row takes over, for at most 180 frames; the assertion after the
        // loop fails if it did not.
        for (int i = 0; i < FPS * 3 && panel.DisplayedRow == 0; i++)
        {
            _rig.Step();
            panel.UpdateRankings();
        }

        Assert.Equal(1, panel.DisplayedRow);
        Assert.False(panel._ranksUI[0].Container!.ActiveSelf);

        // The all-time rank climbs from 4 to 2 by the next opening.
        position = 2;
        panel.Refresh();
        _rig.Step(3);
        panel.UpdateRankings();
        Assert.Equal(0, panel.DisplayedRow);
        Assert.True(panel._ranksUI[0].Trophy!.ActiveSelf, "the better rank shows its trophy");
        Assert.False(panel._ranksUI[0].PlayRankChangedAnimation);
        Assert.Contains("RankUp", _rig.PlayingSounds());
    }

    [Fact]
    public void Before_the_game_has_scored_the_panel_submits_nothing_and_shows_no_rank()
    {
        // The backend could answer with a rank, so an empty panel is due to the missing score and
        // not to a missing answer.
        _rig.Backend.Answer = _ => new LeaderboardInfo(true, false, [new LeaderboardEntry(0, "me", 50, true, 1)]);
        CurrentRanksUI panel = Panel();

        panel.Refresh();
        _rig.Step(3);
        panel.UpdateRankings();

        Assert.Empty(_rig.Backend.Submissions);
        Assert.False(panel.DisplayRanks);
        Assert.False(panel._ranksContainer!.ActiveSelf);
        Assert.Equal("0", panel.ShownHighScore);
    }

    /// <summary>
    /// Wires up by hand the fields the panel needs, with a delay and a count of half a second each,
    /// on which the frame numbers in the tests rely.
    /// </summary>
    private CurrentRanksUI Panel()
    {
        var obj = new SceneObject("Ranks Panel");
        var panel = obj.AddComponent<CurrentRanksUI>();
        panel._mainContainer = ScoreViewsRig.Child("Main", obj);
        panel._highscoreText = panel._mainContainer.AddComponent<Label>();
        panel._highscoreAnimationStartDelay = 0.5f;
        panel._highscoreAnimationCountDuration = 0.5f;
        panel._ranksContainer = ScoreViewsRig.Child("Ranks", obj);
        // Starts hidden, so that a test finding it active knows the panel switched it on.
        panel._ranksContainer.SetActive(false);
        // The order fixes the row indices the tests use: 0 for the global board, 1 for the weekly
        // one.
        foreach (LeaderboardType board in new[] { LeaderboardType.GlobalAroundPlayer, LeaderboardType.WeeklyGlobalAroundPlayer })
        {
            SceneObject row = ScoreViewsRig.Child("Rank " + board, panel._ranksContainer);
            panel._ranksUI.Add(new CurrentRanksUI.RankEntryUI { Container = row, Text = row.AddComponent<Label>(), Trophy = ScoreViewsRig.Child("Trophy", row), Board = board });
        }

        return panel;
    }
}
