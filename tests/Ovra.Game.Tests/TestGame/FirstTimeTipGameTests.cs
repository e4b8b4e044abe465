using Ovra.Core.SaveLoad;
using Ovra.UI.LoadingScreens;

namespace Ovra.Game.Tests.TestGame;

/// <summary>The loading screen's tip on a fresh install, in a boot of its own so that its first loading screen is this class's.</summary>
public sealed class FirstTimeTipGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private readonly TestGame _game = fixture.Game;

    [GameFact]
    public void The_first_loading_screen_without_a_preferences_file_shows_the_first_time_tip_and_the_next_one_a_drawn_tip()
    {
        var screen = TestGame.Find<LoadingScreen>();
        Assert.False(PlayerPreferences.HadFileToLoad, "the boot starts on a fresh data folder");
        Assert.True(screen.ShowingFirstTimeTip);
        Assert.Equal(screen._firstTimeTip.Value, screen._tipText!.Text);

        _game.StartNewHighScoreGame();
        Assert.False(screen.ShowingFirstTimeTip);
        Assert.NotEqual(screen._firstTimeTip.Value, screen._tipText.Text);

        // As the next start of the process finds it: the preferences file now exists, so its first tip is a drawn one.
        Task<bool>? saved = null;
        _game.OnMainLoop(() => saved = PlayerPreferences.Save());
        _game.Host.RunUntil(() => saved!.IsCompleted, 600, "the preferences saved");
        PlayerPreferences.Reset();
        Task? loaded = null;
        _game.OnMainLoop(() => loaded = PlayerPreferences.Load());
        _game.Host.RunUntil(() => loaded!.IsCompleted, 600, "the preferences loaded");
        LoadingScreen.ResetStatics();
        _game.StartNewHighScoreGame();
        Assert.True(PlayerPreferences.HadFileToLoad);
        Assert.False(screen.ShowingFirstTimeTip);
        Assert.NotEqual(screen._firstTimeTip.Value, screen._tipText.Text);
        Assert.Empty(_game.Errors);
    }
}
