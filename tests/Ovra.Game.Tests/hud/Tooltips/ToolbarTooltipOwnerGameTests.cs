using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Engine.Platform;
using Ovra.Tools;
using Ovra.Game.Tests.TestGame;
using Ovra.UI.BuildingBar;

namespace Ovra.Game.Tests.Hud.Tooltips;

/// <summary>The main toolbar's tooltips in the booted game go with the button they belong to and keep off the held building.</summary>
public sealed class ToolbarTooltipOwnerGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    // The bar's show and morph motions and the tooltips' hide motions are over well within a second.
    private const int SETTLE_FRAMES = 60;

    private static BuildingBarHighscore Toolbar => RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!;

    [GameFact]
    public void A_tooltip_goes_when_its_button_is_hidden_under_the_pointer()
    {
        var game = fixture.Game;
        StartWithFirstPack(game);

        // The mode toggle's tooltip, with the pointer resting on the toggle as the bar hides it.
        game.OnMainLoop(() => Toolbar.AddNewBurnCardPack(false));
        game.Run(SETTLE_FRAMES);
        game.MoveMouseTo(TestGame.TestGame.FindShown("Mode Toggle")!.ScreenBounds.Center);
        game.Run(SETTLE_FRAMES);
        Assert.True(Toolbar._basicTooltip!.Parent!.ActiveSelf, "the toggle's tooltip is up");
        game.OnMainLoop(() => Toolbar.ToggleButton.Hide(true, false));
        game.Run(SETTLE_FRAMES);
        Assert.False(Toolbar._basicTooltip.Parent.ActiveSelf, "the toggle went");

        Assert.Empty(game.Errors);
    }

    [GameFact]
    public void A_tooltip_stands_over_its_button_after_the_bar_moves_it()
    {
        var game = fixture.Game;
        StartWithFirstPack(game);
        BuildingButton pressed = Toolbar.BuildingButtons[0];
        game.OnMainLoop(() => Toolbar.OnBuildingButtonPressed(pressed));
        game.Run(SETTLE_FRAMES);
        Assert.True(Toolbar._buildingTooltip!.AdvancedTooltipParent!.ActiveSelf, "the building tooltip is up");
        AssertOver(pressed);

        // New types join the bar, which lays itself out anew and moves the pressed button.
        float before = Bounds(pressed).Center.X;
        BuildingSetting[] others = GameContent.Database.GetAll<BuildingPack>().SelectMany(p => p.Buildings).Distinct().Where(t => !Toolbar.BuildingButtonLookup.ContainsKey(t)).Take(3).ToArray();
        game.OnMainLoop(() =>
        {
            foreach (BuildingSetting type in others)
            {
                Toolbar.AddBuilding(type, false, false, -1);
            }
        });
        game.Run(SETTLE_FRAMES);
        Assert.True(MathF.Abs(Bounds(pressed).Center.X - before) > 10f, "the pressed button moved");
        Assert.True(Toolbar._buildingTooltip.IsShowing, "a button that only moves keeps its tooltip");
        AssertOver(pressed);
        Assert.Empty(game.Errors);
    }

    [GameFact]
    public void The_building_tooltip_stays_away_while_the_building_is_held_even_after_a_hover_of_another_button()
    {
        var game = fixture.Game;
        StartWithFirstPack(game);

        // Enough cottages that one stays held after the first is placed, whichever pack came first.
        BuildingSetting cottage = GameContent.Database.Find<BuildingSetting>("Cottage")!;
        game.OnMainLoop(() =>
        {
            Toolbar.AddBuilding(cottage, false, false, -1);
            Toolbar.AddBuilding(cottage, false, false, -1);
        });
        game.Run(SETTLE_FRAMES);
        game.Click("Building Button");
        game.Run(30);
        game.Click("Place Button");
        BuildingTool tool = Toolbar.ActiveBuildingTool!;
        Assert.True(game.PlaceWith(tool, game.FindGroundPoint()), "one cottage was placed");
        Assert.True(game.Tools.HaveActiveTool, "more cottages are held");
        game.Run(SETTLE_FRAMES);

        // Leaving the undo button falls back to the pressed button's tooltip, which would open over the preview.
        game.MoveMouseTo(TestGame.TestGame.FindShown("Undo Button")!.ScreenBounds.Center);
        game.MoveMouseTo(game.ScreenOf(game.FindGroundPoint()));
        game.Run(SETTLE_FRAMES);
        Assert.Same(tool, game.Tools.GetActiveTool());
        Assert.False(Toolbar._buildingTooltip!.IsShowing);
        Assert.False(Toolbar._buildingTooltip.SimpleTooltipParent!.ActiveSelf, "no face over the preview");
        Assert.False(Toolbar._buildingTooltip.AdvancedTooltipParent!.ActiveSelf, "no face over the preview");
        game.OnMainLoop(game.Tools.DeactivateCurrentTool);
        Assert.Empty(game.Errors);
    }

    // The advanced face is centred over the button, or kept inside the window where the button is near its edge.
    private static void AssertOver(BuildingButton button)
    {
        Rect face = Toolbar._buildingTooltip!.AdvancedTooltipParent!.GetComponent<Ovra.Engine.UI.RectTransform>()!.ScreenBounds;
        float centre = Bounds(button).Center.X;
        bool atEdge = face.XMin < 20f || face.XMax > Screen.Width - 20f;
        Assert.True(face.XMin >= 0f && face.XMax <= Screen.Width, $"the tooltip ({face.XMin:0}-{face.XMax:0}) leaves the window");
        Assert.True(atEdge || MathF.Abs(face.Center.X - centre) < 2f, $"the tooltip's middle {face.Center.X:0} is not over its button's {centre:0}");
    }

    private static Rect Bounds(BuildingButton button) => button.Button.GetComponent<Ovra.Engine.UI.RectTransform>()!.ScreenBounds;

    private static void StartWithFirstPack(TestGame.TestGame game)
    {
        game.StartNewHighScoreGame();
        game.Click("Building Pack Button");
        game.Click(BuildingPackWindowBuilder.SLOT_NAME + 0);
        game.Run(SETTLE_FRAMES);
        Assert.Contains(Toolbar.BuildingButtonLookup.Keys, static t => t.AssetName == "Cottage");
    }
}
