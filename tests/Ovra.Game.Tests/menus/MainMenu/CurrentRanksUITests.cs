using Ovra.Core;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Leaderboard;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Menus.MainMenu;

public sealed class CurrentRanksUITests : IDisposable
{
    private const int FPS = 60;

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
        Assert.Equal("1200", panel.ShownHighScore);
        Assert.Equal(1500, PlayerPreferences.GetInt(LeaderboardManager.HIGH_SCORE, 0));
        Assert.Equal([(1500, 1, 1500, 1)], _rig.Backend.Submissions);

        _rig.Step(FPS / 2);
        Assert.InRange(int.Parse(panel.ShownHighScore, System.Globalization.CultureInfo.InvariantCulture), 1201, 1499);
        Assert.Contains("NewHighScore", _rig.PlayingSounds());
        _rig.Step(FPS);
        Assert.Equal("1500", panel.ShownHighScore);

        panel.Refresh();
        Assert.Equal("1500", panel.ShownHighScore);
        _rig.Step(FPS);
        Assert.Equal("1500", panel.ShownHighScore);
    }

    [Fact]
    public void In_the_sandbox_the_panel_submits_nothing()
    {
        _rig.Dispose();
        _rig = new ScoreViewsRig(GameMode.Sandbox);
        PlayerPreferences.SetInt(LeaderboardManager.HIGH_SCORE, 1200);
        CurrentRanksUI panel = Panel();

        panel.Refresh();
        _rig.Step(3 * FPS);

        Assert.Empty(_rig.Backend.Submissions);
        Assert.Equal("1200", panel.ShownHighScore);
    }

    private CurrentRanksUI Panel()
    {
        var obj = new SceneObject("Ranks Panel");
        var panel = obj.AddComponent<CurrentRanksUI>();
        panel._mainContainer = ScoreViewsRig.Child("Main", obj);
        panel._highscoreText = panel._mainContainer.AddComponent<Label>();
        panel._highscoreAnimationStartDelay = 0.5f;
        panel._highscoreAnimationCountDuration = 0.5f;
        return panel;
    }
}
