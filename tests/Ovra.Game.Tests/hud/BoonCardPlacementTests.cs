/*
 * Follows one stacked ScoreMultiplier card from the boon bar to a placed building and back.
 * Clicking the card makes it active and turns the bar to buildings, but the stack shrinks only
 * when a building is placed. The steps depend on each other: cancel first, then place, then undo,
 * with the card manager, the toggle button and the used-boon counter checked along the way.
 */
using Ovra.BuildingRewards;
using Ovra.BurnCards;
using Ovra.Code.Core.Utility;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Input;
using Ovra.Game.Tests.TestGame;
using Ovra.UI.BuildingBar;

namespace Ovra.Game.Tests.Hud;

/// <summary>A building-effect card on the booted game's toolbar: it shapes one placement, comes back once on its undo, and a short cancel drops it.</summary>
public sealed class BoonCardPlacementTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    // The bar's show and morph motions are over well within a second.
    private const int SETTLE_FRAMES = 60;

    private static BuildingBarHighscore Toolbar => RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!;

    private static BurnCardManager Cards => RootManager.GetManager<BurnCardManager>();

    private static int BoonsUsed => RootManager.GetManager<MiscTrackerManager>().GetInt(MiscTrackerManager.BOONS_USED_ON_ISLAND);

    private static T Card<T>(string name)
        where T : BurnCard => GameContent.Database.Find<T>(name) ?? throw new InvalidOperationException("No card " + name);

    [GameFact]
    public void A_building_effect_card_shapes_one_placement_comes_back_once_on_its_undo_and_a_short_cancel_drops_it()
    {
        var game = fixture.Game;
        game.StartNewHighScoreGame();
        ScoreMultiplier multiplier = Card<ScoreMultiplier>("ScoreMultiplier");
        game.OnMainLoop(() =>
        {
            // Two copies share one button with amount 2, so after one is spent the button is still
            // there to be checked.
            Toolbar.AddBurnCards([multiplier, multiplier], false, false, false, false);
            Toolbar.AddBuildings([GameContent.Database.Find<Ovra.Buildings.BuildingSetting>("Cottage")!, GameContent.Database.Find<Ovra.Buildings.BuildingSetting>("Cottage")!], false, false);
        });
        game.Run(SETTLE_FRAMES);

        game.Click("Mode Toggle");
        game.Run(SETTLE_FRAMES);
        game.Click("Boon Card ScoreMultiplier");
        game.Run(SETTLE_FRAMES);
        Assert.True(Toolbar.IsInBuildingMode, "a building-effect card switches to the buildings");
        Assert.Same(multiplier, Cards.ActiveCard);
        Assert.Same(multiplier, Toolbar.ToggleButton.ActiveEffectBurnCard);

        // A short right-click without a drag drops the card, which stays on the bar.
        game.Devices.MouseDown(MouseButton.Right);
        game.Run(1);
        game.Devices.MouseUp(MouseButton.Right);
        game.Run(1);
        Assert.False(Cards.HaveActiveCard);
        Assert.False(Toolbar.ToggleButton.HasActiveEffectBurnCard);
        Assert.Equal(new[] { "ScoreMultiplier:2" }, BoonBar());

        // The first card click left the bar on the buildings, so it must be toggled back before
        // the boon button can be clicked again.
        game.Click("Mode Toggle");
        game.Run(SETTLE_FRAMES);
        game.Click("Boon Card ScoreMultiplier");
        game.Run(SETTLE_FRAMES);
        game.Click("Building Button");
        game.Run(30);
        game.Click("Place Button");
        // The card's effect is already on the tool before placement; the card itself is not spent
        // yet.
        Assert.Equal(1.5f, Toolbar.ActiveBuildingTool!.State!.ScoreMultiplier);
        Assert.True(game.PlaceWith(Toolbar.ActiveBuildingTool!, game.FindGroundPoint()), "the house was placed");
        Assert.False(Cards.HaveActiveCard);
        // Placement spends one copy, 2 - 1 = 1, and counts one used boon. The undo below must
        // reverse both numbers.
        Assert.Equal(new[] { "ScoreMultiplier:1" }, BoonBar());
        Assert.Same(multiplier, Cards.LastUsedBuildingCard);
        Assert.Equal(1, BoonsUsed);

        game.OnMainLoop(() => game.Tools.DeactivateCurrentTool());
        game.Devices.KeyDown(Key.LeftCtrl);
        game.Devices.TapKeyOnce(Key.Z);
        // The frame runs while Ctrl is still held; releasing it earlier would leave a plain Z.
        game.Run(1);
        game.Devices.KeyUp(Key.LeftCtrl);
        Assert.Equal(new[] { "ScoreMultiplier:2" }, BoonBar());
        Assert.Equal(0, BoonsUsed);
        // The undo has used up the remembered card, so a second try returns false and cannot add a
        // third copy.
        Assert.False(Cards.TryToUndoLastBuildingBurnCard(), "the card comes back once");
        Assert.Empty(game.Errors);
    }

    private static string[] BoonBar() => Toolbar.BurnCardButtons.Select(b => b.BurnCard.Name + ":" + b.Amount).ToArray();
}
