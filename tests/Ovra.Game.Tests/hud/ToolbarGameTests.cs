/*
 * Plays one continuous session in the booted game, using clicks and keys where a player would.
 * Each stage builds on the one before: opening the first pack, choosing its first slot, placing a
 * Cottage through the tooltip, undoing it, then saving and continuing. The bar's content after the
 * pack is kept as a snapshot, and both the undo and the continue must bring back exactly that.
 */
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core.AssetManagement;
using Ovra.UI.General;
using Ovra.UI.PackWindows;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Input;
using Ovra.Game.Tests.TestGame;
using Ovra.Scores;
using Ovra.UI.BuildingBar;

namespace Ovra.Game.Tests.Hud;

/// <summary>The main toolbar in the booted game: a first building from the first pack through its tooltip, its undo, and a continue.</summary>
public sealed class ToolbarGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    /// <summary>
    /// Looked up on each use rather than stored, so checks after the continue read the toolbar that
    /// the manager holds then.
    /// </summary>
    private static BuildingBarHighscore Toolbar => RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!;

    private static ScoreManager Scores => RootManager.GetManager<ScoreManager>();

    [GameFact]
    public void A_building_from_the_first_pack_is_placed_from_its_tooltip_undone_with_ctrl_z_and_the_bar_survives_a_continue()
    {
        var game = fixture.Game;
        game.StartNewHighScoreGame();
        Assert.Same(Toolbar, IBuildingBarHoldings.Current);
        Assert.Equal(1, Toolbar.BuildingPackCount);
        Assert.Empty(Toolbar.BuildingButtons);

        game.Click("Building Pack Button");
        SelectBuildingPackWindow window = Toolbar._buildingPackWindow!;
        Assert.True(window.IsOpen);
        Assert.Equal("FirstSettlers", window.ShownPacks![0].Name);
        game.Click(BuildingPackWindowBuilder.SLOT_NAME + 0);
        Assert.False(RootManager.GetManager<UIManager>().AnyGameplayBlockerOpen);
        string[] picked = Bar();
        // Five buildings in total, while the next check names just the first three buttons,
        // cutting each "name:amount" entry at the colon.
        Assert.Equal(5, Toolbar.GetBuildingAmount());
        Assert.Equal(new[] { "Cottage", "Farm", "Lumberjack" }, picked.Take(3).Select(static b => b.Split(':')[0]));
        Assert.Equal(0, Toolbar.BuildingPackCount);
        int cottages = Toolbar.BuildingButtonLookup[Cottage].Amount;

        game.Run(60);
        // The island may already hold buildings, so later counts are compared with this baseline
        // rather than with zero.
        int scenery = game.Buildings.Buildings.Count;
        game.Click("Building Button");
        Assert.True(Toolbar._buildingTooltip!.IsShowing);
        Assert.Equal("Cottage", Toolbar._buildingTooltip.BuildingSetting!.AssetName);
        Assert.False(game.Tools.HaveActiveTool, "a press only shows the tooltip");
        game.Run(30);
        game.Click("Place Button");
        Assert.NotNull(Toolbar.ActiveBuildingTool);
        Assert.False(Toolbar._buildingTooltip.IsShowing, "the tooltip goes when placing starts");
        Assert.True(game.PlaceWith(Toolbar.ActiveBuildingTool!, game.FindGroundPoint()), "the house was placed");

        // If the pack gave a single Cottage, its button is gone and the lookup fails, which counts
        // as 0.
        Assert.Equal(cottages - 1, Toolbar.BuildingButtonLookup.TryGetValue(Cottage, out BuildingButton? left) ? left.Amount : 0);
        // The tool stays open exactly when another Cottage is left to place.
        Assert.Equal(cottages > 1, game.Tools.HaveActiveTool);
        game.Tools.DeactivateCurrentTool();
        Assert.Equal(scenery + 1, game.Buildings.Buildings.Count);
        Assert.Equal("Cottage", game.Buildings.GetLastBuilding()!.Setting.AssetName);
        Assert.True(Scores.GetCurrentScoreIncludingBuffers() > 0);

        // The frame has to see Ctrl and Z together, so Ctrl is released after it has run.
        game.Devices.KeyDown(Key.LeftCtrl);
        game.Devices.TapKeyOnce(Key.Z);
        game.Run(1);
        game.Devices.KeyUp(Key.LeftCtrl);

        Assert.Equal(scenery, game.Buildings.Buildings.Count);
        Assert.Equal(picked, Bar());
        Assert.Equal(0, Scores.GetCurrentScoreIncludingBuffers());

        // The pack was already spent, so this takes the count from 0 to -1 and shows that the
        // continue keeps a negative count.
        Toolbar.RemoveBuildingPack();
        game.SaveAndContinue();

        Assert.Equal(picked, Bar());
        Assert.Equal(-1, Toolbar.BuildingPackCount);
        Assert.False(Toolbar.UndoButton.SceneObject.ActiveSelf);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Found by asset GUID and not by name; the manager must know it, as the result is taken to be
    /// non-null.
    /// </summary>
    private static BuildingSetting Cottage => RootManager.GetManager<GuidManager>().GetScriptableObjectFromGuid<BuildingSetting>(AssetGuid.Parse("320094ead7a94ded97491e2370c6a5b8"))!;

    /// <summary>
    /// Lists the buttons in bar order as "name:amount", so one comparison covers order, types and
    /// counts.
    /// </summary>
    private static string[] Bar() => Toolbar.BuildingButtons.Select(b => b.BuildSetting.AssetName + ":" + b.Amount).ToArray();
}
