/*
 * Plays boon packs and cards by clicking named buttons and reads the results from the toolbar, the
 * pack window and the card manager. A pack goes from credit to opened window to two clicks, after
 * which its cards land on the boon bar or its buildings on the building bar. Where the outcome
 * must be known, the test replaces the window's offer with chosen packs. The bar has a building
 * and a boon mode, so tests toggle it and let frames run before clicking a boon button.
 */
using Ovra.BuildingRewards;
using Ovra.BurnCards;
using Ovra.Code.Core.Utility;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Input;
using Ovra.Game.Tests.TestGame;
using Ovra.UI.BuildingBar;
using Ovra.UI.PackWindows;

namespace Ovra.Game.Tests.Hud;

/// <summary>The boon side of the main toolbar in the booted game: packs opened from the boon-pack button, cards played, undone, cancelled and kept over a continue.</summary>
public sealed class BoonCardGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    // The bar's show and morph motions are over well within a second.
    private const int SETTLE_FRAMES = 60;

    private static BuildingBarHighscore Toolbar => RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!;

    private static BurnCardManager Cards => RootManager.GetManager<BurnCardManager>();

    private static SelectBurnCardPackWindow Window => Toolbar._burnCardPackWindow!;

    private static int BoonsUsed => RootManager.GetManager<MiscTrackerManager>().GetInt(MiscTrackerManager.BOONS_USED_ON_ISLAND);

    /// <summary>
    /// Looks a card up by asset name and throws with that name, so a renamed asset shows up as a
    /// clear message and not as a null later on.
    /// </summary>
    private static T Card<T>(string name)
        where T : BurnCard => GameContent.Database.Find<T>(name) ?? throw new InvalidOperationException("No card " + name);

    private static BurnCardPack Pack(string name) => GameContent.Database.Find<BurnCardPack>(name) ?? throw new InvalidOperationException("No pack " + name);

    [GameFact]
    public void A_boon_pack_is_picked_with_two_clicks_one_credit_each_and_the_cards_and_offers_survive_a_continue()
    {
        var game = fixture.Game;
        game.StartNewHighScoreGame();
        game.OnMainLoop(() =>
        {
            // Two credits, because the test picks twice and checks that each pick costs one.
            Toolbar.AddNewBurnCardPack(false);
            Toolbar.AddNewBurnCardPack(false);
        });
        game.Run(SETTLE_FRAMES);
        game.Click("Mode Toggle");
        game.Run(SETTLE_FRAMES);
        Assert.False(Toolbar.IsInBuildingMode);
        game.Click("Boon Pack Button");
        Assert.True(Window.IsOpen);
        Assert.Equal(2, Window.ShownPacks!.Distinct().Count());
        // The manager holds the same offer as the window; this list is what has to outlive a
        // continue further down.
        Assert.Equal(Window.ShownPacks, Cards.CurrentPacksToDisplay);

        // An add-building pack of several cards spends one credit and switches the bar to its buildings.
        var harbour = new BurnCardPack { Name = "TwoCharters", BurnCards = [Card<AddPack>("AddPack_Harbour"), Card<AddPack>("AddPack_Faith")] };
        // Replaces the offer the button opened with, so that slot 0 is known to be the pack under
        // test.
        game.OnMainLoop(() => Window.ShowPacks([harbour, Pack("BoonPack_GoldenHour")], false, false, true, false));
        game.Click("Boon Pack 0");
        Assert.True(Window.IsOpen, "the first click only selects");
        game.Click("Boon Pack 0");
        game.Run(30);
        Assert.False(Window.IsOpen);
        Assert.Equal(1, Toolbar.BurnCardPackCount);
        Assert.True(Toolbar.IsInBuildingMode);
        Assert.Equal(new[] { "Fisher", "Dock", "Shaman", "Temple" }, Toolbar.BuildingButtons.Select(b => b.BuildSetting.AssetName));
        // Picking this pack must leave nothing on the undo button.
        Assert.True(Toolbar.UndoButton.IsEmpty);

        game.Click("Mode Toggle");
        game.Run(SETTLE_FRAMES);
        game.Click("Boon Pack Button");
        // The second pick uses slot 1, so both slots get exercised.
        game.OnMainLoop(() => Window.ShowPacks([Pack("BoonPack_GoldenHour"), Pack("BoonPack_Fortune")], false, false, true, false));
        game.Click("Boon Pack 1");
        game.Click("Boon Pack 1");
        game.Run(30);
        Assert.Equal(0, Toolbar.BurnCardPackCount);
        Assert.Equal(new[] { "LevelUp:1", "ScoreMultiplier:1", "RandomBoonScore:1" }, BoonBar());
        Assert.Empty(Cards.CurrentPacksToDisplay);
        // A picked pack leaves the pool, and the offer is emptied, so the next opening has to draw
        // a new one.
        Assert.DoesNotContain(Pack("BoonPack_Fortune"), Cards.BurnCardPackPool);
        Assert.True(Cards.HavePickedBurnCardPackOnce);

        game.OnMainLoop(() => Toolbar.AddNewBurnCardPack(false));
        game.Click("Boon Pack Button");
        // Offer and pool are noted while the window is still open. Both must come back in the same
        // order.
        string[] offer = Window.ShownPacks!.Select(p => p.Name).ToArray();
        string[] pool = Cards.BurnCardPackPool.Select(p => p.Name).ToArray();
        game.SaveAndContinue();

        Assert.Equal(new[] { "LevelUp:1", "ScoreMultiplier:1", "RandomBoonScore:1" }, BoonBar());
        Assert.Equal(1, Toolbar.BurnCardPackCount);
        Assert.Equal(pool, Cards.BurnCardPackPool.Select(p => p.Name));
        Assert.Equal(offer, Cards.CurrentPacksToDisplay.Select(p => p.Name));
        Assert.True(Cards.HavePickedBurnCardPackOnce);
        Assert.True(Toolbar.ToggleButton.SceneObject.ActiveSelf);
        Assert.Empty(game.Errors);
    }

    [GameFact]
    public void Duplicate_copies_the_last_button_else_the_last_placed_player_type_else_its_fallback_and_its_tooltip_names_it()
    {
        var game = fixture.Game;
        game.StartNewHighScoreGame();
        Duplicate duplicate = Card<Duplicate>("Duplicate");
        // With nothing placed and no building button to copy, the card's own fallback is the
        // source.
        Assert.Equal((duplicate.FallbackBuilding, DuplicateSource.Fallback), duplicate.GetTypeToCopy());
        Assert.Contains("Cottage", duplicate.GetTooltip(), StringComparison.Ordinal);

        Assert.True(game.Place("Farm", game.FindGroundPoint()));
        // One placed Farm now outranks the fallback.
        Assert.Equal("Farm", duplicate.GetTypeToCopy().Type!.AssetName);
        Assert.Equal(DuplicateSource.LastPlaced, duplicate.GetTypeToCopy().Source);
        Assert.Contains("Farm", duplicate.GetTooltip(), StringComparison.Ordinal);

        game.Click("Building Pack Button");
        game.Click(BuildingPackWindowBuilder.SLOT_NAME + 0);
        // The picked pack puts buttons on the bar, and the last of them outranks the placed Farm.
        Assert.Equal(DuplicateSource.LastButton, duplicate.GetTypeToCopy().Source);
        string last = Toolbar.BuildingButtons[^1].BuildSetting.AssetName;
        // Name and amount are noted before the card is played. If the last button holds 2 and the
        // card gives 1, that button must show 3 afterwards.
        int before = Toolbar.BuildingButtons[^1].Amount;
        game.OnMainLoop(() =>
        {
            Toolbar.AddBurnCards([duplicate], false, false, false, false);
            Toolbar.ToggleToolbarMode(false, false);
        });
        game.Run(SETTLE_FRAMES);
        // A single click plays this card at once, and being the only copy it leaves the boon bar
        // empty.
        game.Click("Boon Card Duplicate");
        Assert.Equal(before + duplicate.NumBuildings, Toolbar.BuildingButtons.Single(b => b.BuildSetting.AssetName == last).Amount);
        Assert.Empty(Toolbar.BurnCardButtons);
        Assert.Empty(game.Errors);
    }

    [GameFact]
    public void Card_tooltips_show_their_percentages_and_amounts()
    {
        var game = fixture.Game;
        game.StartNewHighScoreGame();
        ChangeArea area = Card<ChangeArea>("ChangeArea");
        Assert.Equal(1.5f, area.Modifier);
        // The modifier is a factor and the text shows its excess over 1: 1.5 - 1 = 0.5, shown as
        // 50%.
        Assert.Equal("The next building reaches 50% farther.", area.GetTooltip());
        Assert.Equal("The next building is 25% smaller.", Card<ShrinkBuilding>("ShrinkBuilding").GetTooltip());
        // The held count is live and not part of the card: a new game starts with 0 rerolls.
        Assert.Equal("Rerolls for the pack choices: +2. You hold 0.", Card<Reroll>("Reroll").GetTooltip());
        Assert.Equal("Adds buildings to your toolbar, starting with the Fisher (2 in all).", Card<AddPack>("AddPack_Harbour").GetTooltip());

        // A count of one reads right, and the texts speak of the click.
        Assert.Equal("Click a building to get another of its kind. Bargains: +1.", Card<Bargain>("Bargain").GetTooltip());
    }

    /// <summary>
    /// Gives each button as name and amount in bar order, so one array comparison covers order,
    /// kinds and counts.
    /// </summary>
    private static string[] BoonBar() => Toolbar.BurnCardButtons.Select(b => b.BurnCard.Name + ":" + b.Amount).ToArray();
}
