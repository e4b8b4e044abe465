/*
 * Opens the building-pack window through the toolbar and checks how picks, rerolls, bargains and
 * chat votes change the reward manager. The window shows an offer of two packs, and the manager
 * keeps that offer until a pack is picked, so closing or continuing brings the same pair back.
 * While a chat poll runs, the window waits for its result; HaveVoted tells that no vote is pending
 * and the player may pick. The last two tests need no game and check the vote arithmetic alone.
 */
using Ovra.BuildingRewards;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Game.Tests.Services.Streaming;
using Ovra.Game.Tests.TestGame;
using Ovra.Island.Generation;
using Ovra.Streaming;
using Ovra.UI.BuildingBar;
using Ovra.UI.General;
using Ovra.UI.PackWindows;

namespace Ovra.Game.Tests.Hud;

/// <summary>The building-pack window in the booted game: picks, rerolls and bargains, the offer across a continue, and viewer votes.</summary>
public sealed class BuildingPackWindowSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private static BuildingBarHighscore Toolbar => Rewards.BuildingBarHighscore!;

    private static BuildingRewardManager Rewards => RootManager.GetManager<BuildingRewardManager>();

    /// <summary>
    /// Looked up anew on each use, so after a continue the tests reach the toolbar and window then
    /// in place and not stale ones.
    /// </summary>
    private static SelectBuildingPackWindow Window => Toolbar._buildingPackWindow!;

    /// <summary>
    /// Packs are compared by name and in order; a null list counts as empty.
    /// </summary>
    private static string[] Names(IEnumerable<BuildingPack>? packs) => (packs ?? []).Select(static p => p.Name).ToArray();

    [GameFact]
    public void A_reroll_shows_a_new_pair_a_bargain_locks_the_second_pack_and_a_close_returns_the_rerolled_packs()
    {
        var game = fixture.Game;
        game.StartNewHighScoreGame();
        Rewards.ModifyRerolls(1);
        Rewards.ModifyBargains(2);
        // The baseline is taken before the window opens, so that the close can be shown to give
        // everything back.
        int available = Rewards.AvailablePacks.Count;

        Toolbar.OnAddBuildingPackButtonPressed();
        string[] first = Names(Window.ShownPacks);
        Assert.Equal(2, first.Length);
        Assert.False(Window.PackButtons[1].Button!.Interactable, "a bargain locks the second pack");
        Assert.True(Window.BargainedInfoBox!.SceneObject.ActiveSelf);
        Assert.True(Window.RerollButton!.SceneObject.ActiveSelf);

        Window.OnRerollPressed();
        string[] second = Names(Window.ShownPacks);
        Assert.Equal(2, second.Length);
        // None of the rerolled packs may return in the new pair.
        Assert.Empty(first.Intersect(second));
        // From 1 reroll and 2 bargains, 0 and 1 are left at this point.
        Assert.Equal((0, 1), (Rewards.NumRerolls, Rewards.NumBargains));
        Assert.False(Window.RerollButton.SceneObject.ActiveSelf, "the last reroll was spent");
        // The rejected pair is parked in the window until it closes, and only then goes back to
        // the pool.
        Assert.Equal(first, Names(Window.PacksToRestore));
        Assert.Equal(second, Names(Rewards.CurrentPacksToDisplay));

        Window.Abort();
        game.Run(10);
        Assert.False(RootManager.GetManager<UIManager>().AnyGameplayBlockerOpen);
        Assert.Equal(available, Rewards.AvailablePacks.Count);
        Assert.Empty(Window.PacksToRestore);
        // Closing without a pick costs no pack credit.
        Assert.Equal(1, Toolbar.BuildingPackCount);

        // The offer is remembered across a cancel and a continue.
        game.SaveAndContinue();
        Assert.Equal(second, Names(Rewards.CurrentPacksToDisplay));
        Assert.Equal(1, Rewards.NumBargains);
        Toolbar.OnAddBuildingPackButtonPressed();
        Assert.Equal(second, Names(Window.ShownPacks));

        // The locked second pack ignores its shortcut; the first is picked and the bargain spent.
        Window.PackButtons[1].Button!.OnPointerClick(null);
        Assert.True(Window.IsOpen);
        Window.OnPackSelected(0);
        Assert.Equal(0, Rewards.NumBargains);
        // The pack left over from the pair is remembered as not chosen, while only the picked one
        // counts as rewarded.
        Assert.Equal(second[1], Rewards.LastNotChoosenPack!.Name);
        Assert.Empty(Rewards.CurrentPacksToDisplay);
        Assert.Equal(new[] { second[0] }, Names(Rewards.RewardedPacks));
        Assert.Equal(0, Toolbar.BuildingPackCount);
        Assert.NotEmpty(Toolbar.BuildingButtons);
        Assert.Empty(game.Errors);
    }

    [GameFact]
    public void The_island_lists_pool_counters_and_property_come_back_in_their_order_after_a_continue()
    {
        var game = fixture.Game;
        game.StartNewHighScoreGame();
        Toolbar.OnAddBuildingPackButtonPressed();
        // Picking one pack fills the rewarded list and the not-chosen pack; the further credit
        // then allows a second offer. Without these the comparison after the continue would match
        // empty lists.
        Window.OnPackSelected(1);
        Toolbar.AddNewBuildingPack(false);
        Toolbar.OnAddBuildingPackButtonPressed();
        string[] offer = Names(Window.ShownPacks);
        Window.Abort();
        game.Run(10);
        Rewards.ModifyRerolls(3);
        Rewards.ModifyBargains(2);
        Rewards.BanBuildingPackBelongingToBuildingForNextIsland(Rewards.RewardedPacks[0].Buildings[0], null, 0f);
        game.Run(3);
        var ring = (Ovra.UI.Scoring.IslandScoringUI)RootManager.GetManager<Ovra.Scores.ScoreManager>().IslandScoreUI!;
        // The ban is announced on the island score ring with the pack's name crossed out.
        Assert.Equal((Rewards.PacksToBanOnNextIsland.Last().PackName.Value, true), (ring.ShowingEventAnimation?.Text, ring.ShowingEventAnimation?.CrossOverText));
        Rewards.SetNewIslandPropertyType(IslandPropertiesType.Ancient);
        // Copies are taken as arrays, so later changes to the manager's lists cannot alter the
        // expected values.
        var before = (Names(Rewards.AvailablePacks), Names(Rewards.RewardedPacks), Rewards.RandomBuildingPool.ToArray(), Rewards.RewardedBuildings.ToArray(), Names(Rewards.PacksToBanOnNextIsland), Rewards.LastNotChoosenPack);

        game.SaveAndContinue();

        Assert.Equal(before.Item1, Names(Rewards.AvailablePacks));
        Assert.Equal(before.Item2, Names(Rewards.RewardedPacks));
        Assert.Equal(before.Item3, Rewards.RandomBuildingPool.ToArray());
        Assert.Equal(before.Item4, Rewards.RewardedBuildings.ToArray());
        Assert.Equal(before.Item5, Names(Rewards.PacksToBanOnNextIsland));
        Assert.Same(before.Item6, Rewards.LastNotChoosenPack);
        Assert.Equal(offer, Names(Rewards.CurrentPacksToDisplay));
        Assert.Equal((3, 2, IslandPropertiesType.Ancient), (Rewards.NumRerolls, Rewards.NumBargains, Rewards.NewIslandPropertyType));
        Assert.Empty(game.Errors);
    }

    [GameFact]
    public void Viewers_vote_between_the_two_packs_through_the_chat_and_a_dropped_connection_hands_the_pick_back()
    {
        var game = fixture.Game;
        game.StartNewHighScoreGame();
        TwitchManager twitch = RootManager.GetManager<TwitchManager>();
        using var chat = new LoopbackChat();
        chat.Connect(game);
        // No cooldown, so the very next opening starts a poll.
        twitch.ChangeCooldown(0);
        Toolbar.OnAddBuildingPackButtonPressed();
        string[] offer = Names(Window.ShownPacks);
        TwitchManager.Poll poll = TwitchManager.Chat.ActivePoll!;
        Assert.Equal(("#1", "#2"), (poll.OptionA, poll.OptionB));
        Assert.False(Window.HaveVoted);
        Assert.True(Window.PackButtons[0].TwitchPercentContainer!.ActiveSelf);

        // Another poll's result does not act on this window.
        Window.OnTwitchPollFinished(new TwitchManager.Poll("#1", "#2", 1f) { VotesB = 9 });
        Window.OnTwitchPollStopped(new TwitchManager.Poll("#1", "#2", 1f));
        Assert.True(Window.IsOpen);
        Assert.False(Window.HaveVoted);
        chat.Say("#1", "ann");
        // The option counts even inside a longer message. Ann's 1 vote against 3 gives 1/4 = 25%
        // and 3/4 = 75%.
        chat.Say("go #2", "bo", "cy", "di");
        game.Run(2);
        Assert.Equal("25%", Window.PackButtons[0].TwitchPercentText!.Text);
        Assert.Equal("75%", Window.PackButtons[1].TwitchPercentText!.Text);

        // Allows the poll's length at 60 frames a second plus 30 spare: a poll of 30 s would get
        // 1830 frames.
        game.Host.RunUntil(() => !Window.IsOpen || Window.HaveVoted, (int)(TwitchManager.PollDuration * 60f) + 30, "the poll ended");
        Assert.Equal(new[] { offer[1] }, Names(Rewards.RewardedPacks));
        Assert.Null(TwitchManager.Chat.ActivePoll);

        // The cooldown keeps the next opening from starting a poll.
        Toolbar.AddNewBuildingPack(false);
        twitch.ChangeCooldown(1);
        Toolbar.OnAddBuildingPackButtonPressed();
        Assert.Null(TwitchManager.Chat.ActivePoll);
        // With no poll started there is nothing to wait for, so the window is open to the player's
        // pick at once.
        Assert.True(Window.HaveVoted);
        Window.OnPackSelected(0);

        // A connection that drops during a vote ends it, and the player picks.
        Toolbar.AddNewBuildingPack(false);
        twitch.ChangeCooldown(0);
        Toolbar.OnAddBuildingPackButtonPressed();
        Assert.False(Window.HaveVoted);
        chat.Server.DropClient();
        game.Host.RunUntil(() => twitch.ChatStatus == TwitchManager.Status.Disconnected, 240, "the dropped connection noticed");
        Assert.True(Window.IsOpen);
        // The lost connection must release the window without closing it; otherwise the player
        // would wait for a vote that cannot end.
        Assert.True(Window.HaveVoted);
        Assert.False(Window.PackButtons[0].TwitchPercentContainer!.ActiveSelf);
        string picked = Names(Window.ShownPacks)[0];
        Window.OnPackSelected(0);
        Assert.Contains(picked, Names(Rewards.RewardedPacks));
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(3, 1, 75, 25)]
    [InlineData(1, 2, 33, 66)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, 5, 0, 100)]
    public void Vote_shares_are_truncated_percentages(int a, int b, int shareA, int shareB)
    {
        Assert.Equal((shareA, shareB), (ViewerVote.VotePercent(a, a + b), ViewerVote.VotePercent(b, a + b)));
    }

    [Fact]
    public void The_winner_has_more_votes_a_single_pack_always_wins_and_a_tie_is_drawn_between_the_buttons()
    {
        Assert.Equal(0, ViewerVote.PickWinner(3, 1, 2, 2));
        Assert.Equal(1, ViewerVote.PickWinner(1, 3, 2, 2));
        // The third argument is the number of packs: with only 1, the first wins even at 0 votes
        // to 4.
        Assert.Equal(0, ViewerVote.PickWinner(0, 4, 1, 2));
        // A fixed seed makes the 100 tie draws repeat from run to run; both winners must turn up
        // among them.
        GlobalRandom.InitState(3);
        int[] ties = Enumerable.Range(0, 100).Select(static _ => ViewerVote.PickWinner(2, 2, 2, 2)).ToArray();
        Assert.Contains(0, ties);
        Assert.Contains(1, ties);
        Assert.Equal(0.5f, ViewerVote.TimeLeftShare(15f, 30f));
        // A duration of zero gives a full share instead of dividing by it.
        Assert.Equal(1f, ViewerVote.TimeLeftShare(5f, 0f));
    }
}
