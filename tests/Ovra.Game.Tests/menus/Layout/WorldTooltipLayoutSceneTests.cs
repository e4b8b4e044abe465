/*
 * Places a building on a ground point, switches world tooltips on and has a LayoutTour check the
 * tooltip while the pointer rests over the building. The building must exist and the physics
 * transforms must be synchronised before the pointer can find it.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Physics;
using Ovra.Game.Tests.TestGame;
using Ovra.UI.MainMenus;
using Ovra.UI.WorldTooltips;

namespace Ovra.Game.Tests.Menus.Layout;

/// <summary>The world tooltip over a placed building under the pointer, measured against its own panel, through the layout matrix.</summary>
public sealed class WorldTooltipLayoutSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const string LONGEST_NAMED = "CityCenter";

    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void The_world_tooltip_lays_out_cleanly()
    {
        Assert.True(TestGame.TestGame.IsPlaying, "the game is being played");
        // Falls back to the cottage when the content has no setting of the preferred name.
        BuildingSetting type = GameContent.Database.Find<BuildingSetting>(LONGEST_NAMED) ?? GameContent.Database.Find<BuildingSetting>("Cottage")!;
        Vector3 ground = _game.FindGroundPoint();
        _game.Buildings.Create(type, 0, 0, default, false, -1, ground, Vector3.One, Vector3.Zero);
        _game.Run(1);
        Physics.SyncTransforms();
        PlayerPreferences.SetInt(PlayerSettings.WORLD_TOOLTIPS, 1);
        WorldTooltipManager tooltips = RootManager.GetManager<WorldTooltipManager>();

        var tour = new LayoutTour(_game);
        // Aims one unit above the ground point and projects it anew at each call, so the pointer
        // follows a changed view.
        void Hover() => _game.Devices.MousePosition = _game.ScreenOf(ground + new Vector3(0f, 1f, 0f));
        tour.Check("world tooltip", arrange: Hover);
        // Hovers once more after the tour to assert that the tooltip really shows; a check without
        // a tooltip would prove nothing.
        Hover();
        _game.Run(2);
        Assert.True(tooltips.Showing, "the world tooltip showed for the check");
        _game.Devices.MousePosition = Vector2.Zero;
        tour.AssertClean();
    }
}
