/*
 * Plays viewer voting through the real windows of a booted game, with a local chat server standing
 * in for the streaming service. Each test starts a new highscore game, connects the chat, opens a
 * choice window and then lets chat messages, a player click or a lost connection decide. The
 * fixture shares one game between the tests, so each has to leave no open window, vote or changed
 * language behind.
 */
using Ovra.BuildingRewards;
using Ovra.BurnCards;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Game.Tests.Islands;
using Ovra.Game.Tests.Services.Streaming;
using Ovra.Game.Tests.TestGame;
using Ovra.Streaming;
using Ovra.UI.BuildingBar;
using Ovra.UI.PackWindows;

namespace Ovra.Game.Tests.Hud;

/// <summary>Viewer votes in the boon-pack and next-island windows of the booted game, through a chat server of the test's own.</summary>
public sealed class ViewerVoteSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const int SETTLE_FRAMES = 30;

    /// <summary>
    /// These properties resolve the managers on each use, since starting a new game may replace
    /// what an earlier lookup returned.
    /// </summary>
    private static BuildingBarHighscore Toolbar => RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!;

    private static SelectBurnCardPackWindow BoonWindow => Toolbar._burnCardPackWindow!;

    private static TwitchManager Twitch => RootManager.GetManager<TwitchManager>();

    [GameFact]
    public void Viewers_pick_a_boon_pack_and_while_they_may_vote_one_click_of_the_player_picks_and_stops_the_vote()
    {
        var game = fixture.Game;
        game.StartNewHighScoreGame();
        using var chat = new LoopbackChat();
        chat.Connect(game);
        // Two packs are added because the test chooses twice: first the viewers, then the player.
        game.OnMainLoop(() =>
        {
            Toolbar.AddNewBurnCardPack(false);
            Toolbar.AddNewBurnCardPack(false);
        });
        game.Run(SETTLE_FRAMES);
        game.Click("Mode Toggle");
        game.Run(SETTLE_FRAMES);
        game.Click("Boon Pack Button");
        Assert.True(BoonWindow.IsOpen);
        Assert.False(BoonWindow.HaveVoted);
        Assert.True(BoonWindow.PackButtons[1].TwitchPercentContainer!.ActiveSelf);
        // Kept now, because the window is closed by the time the pool is checked.
        BurnCardPack second = BoonWindow.ShownPacks![1];

        chat.Say("#2", "ann", "bo");
        chat.Say("#1", "cy");
        game.Run(2);
        // Two of three votes are 66.67 % and one is 33.33 %. Both are cut down rather than
        // rounded, so the shares add up to 99.
        Assert.Equal(("33%", "66%"), (BoonWindow.PackButtons[0].TwitchPercentText!.Text, BoonWindow.PackButtons[1].TwitchPercentText!.Text));
        // The limit is the poll's length at 60 frames per second plus some frames for the window
        // to close.
        game.Host.RunUntil(() => !BoonWindow.IsOpen, (int)(TwitchManager.PollDuration * 60f) + SETTLE_FRAMES, "the viewers picked");
        Assert.Equal(1, Toolbar.BurnCardPackCount);
        Assert.DoesNotContain(second, RootManager.GetManager<BurnCardManager>().BurnCardPackPool);

        // Opens the window for the remaining pack, with a fresh vote that the player's click then
        // ends early.
        game.OnMainLoop(Toolbar.OnAddBurnCardPackButtonPressed);
        Assert.False(BoonWindow.HaveVoted);
        game.Click("Boon Pack 0");
        game.Run(SETTLE_FRAMES);
        Assert.False(BoonWindow.IsOpen, "one click picks while viewers may vote");
        // The pick must also end the poll, or later messages would count towards a window that is
        // closed.
        Assert.Null(TwitchManager.Chat.ActivePoll);
        Assert.Equal(0, Toolbar.BurnCardPackCount);
        Assert.Empty(game.Errors);
    }

    [GameFact]
    public void In_Turkish_the_vote_shares_put_the_percent_sign_first()
    {
        var game = fixture.Game;
        game.StartNewHighScoreGame();
        using var chat = new LoopbackChat();
        chat.Connect(game);
        game.OnMainLoop(() => Toolbar.AddNewBurnCardPack(false));
        game.Run(SETTLE_FRAMES);
        game.Click("Mode Toggle");
        game.Run(SETTLE_FRAMES);
        try
        {
            game.OnMainLoop(() => Ovra.Localization.LocalizationHandler.ChangeLanguage("TR"));
            game.Click("Boon Pack Button");
            // The sign is placed correctly even before anyone has voted.
            Assert.Equal("%0", BoonWindow.PackButtons[0].TwitchPercentText!.Text);
            chat.Say("#2", "ann", "bo");
            chat.Say("#1", "cy");
            game.Run(2);
            Assert.Equal(("%33", "%66"), (BoonWindow.PackButtons[0].TwitchPercentText!.Text, BoonWindow.PackButtons[1].TwitchPercentText!.Text));
        }
        finally
        {
            // The language is global to the shared game, so it is restored even when an assertion
            // fails; otherwise the other test would read "%33" where it expects "33%".
            game.OnMainLoop(() => Ovra.Localization.LocalizationHandler.ChangeLanguage("EN"));
        }

        // Picks a pack so that neither the window nor its vote stays open for the next test.
        game.Click("Boon Pack 0");
        game.Run(SETTLE_FRAMES);
        Assert.Empty(game.Errors);
    }

    [GameFact]
    public void Viewers_vote_on_the_next_island_during_the_cooldown_and_a_dropped_chat_lets_one_click_pick()
    {
        var game = fixture.Game;
        game.StartNewHighScoreGame();
        using var chat = new LoopbackChat();
        chat.Connect(game);
        Twitch.ChangeCooldown(2);
        // Lifts the score 3 points above the target, so travelling to the next island is on offer.
        TravelSteps.IslandScores.ApplyScore(TravelSteps.IslandScores.TargetScoreForNextIsland + 3, true);

        TravelSteps.AskToTravel(game);
        var window = TravelSteps.Window;
        Assert.False(window.HaveVoted, "the cooldown does not hold an island vote back");
        Assert.True(window.RewardButtons[0].TwitchPercentContainer!.ActiveSelf);
        // Read before the click, because the comparison at the end needs the level that was
        // offered in this window.
        var chosen = window.Levels[1];

        chat.Server.DropClient();
        game.Host.RunUntil(() => Twitch.ChatStatus == TwitchManager.Status.Disconnected, 240, "the dropped connection noticed");
        // HaveVoted turns true without any vote being decided: it also means there is nothing left
        // to wait for, so a single click is enough.
        Assert.True(window.HaveVoted);
        Assert.False(window.RewardButtons[0].TwitchPercentContainer!.ActiveSelf);
        // Candidate names count from 1, so "2" is Levels[1]; the boon packs above count from 0.
        game.Click(TravelWindowsBuilder.CANDIDATE_NAME + "2");
        game.Host.RunUntil(() => TestGame.TestGame.IsPlaying && !game.Levels.Travelling, TravelSteps.TRAVEL_FRAMES, "the new island is played");
        Assert.Same(chosen, game.Levels.TargetLevel);
        Assert.Empty(game.Errors);
    }
}
