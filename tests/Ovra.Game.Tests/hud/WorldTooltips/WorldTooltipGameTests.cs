/*
 * Drives the booted game with simulated pointer and key input and checks which building the world
 * tooltip names and what makes the label go away. Both tests share one game through the class
 * fixture, so each starts a new high score game, sets the tooltip preference it needs and ends by
 * requiring an empty error list. Buildings are created in code, then a frame runs, the physics
 * transforms are synced and the pointer is placed before anything is asserted. PointAtInterface
 * serves the case in which an interface element covers the scene.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Rendering;
using Ovra.Environment;
using Ovra.Core.SaveLoad;
using Ovra.Engine;
using Ovra.Engine.Input;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Game.Tests.TestGame;
using Ovra.Tools;
using Ovra.UI.MainMenus;
using Ovra.UI.WorldTooltips;

namespace Ovra.Game.Tests.Hud.WorldTooltips;

/// <summary>The world tooltip on the booted game: a placed house under the pointer, and everything that hides it.</summary>
public sealed class WorldTooltipGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private readonly TestGame.TestGame _game = fixture.Game;

    /// <summary>
    /// Looked up on each access, so the tests keep no manager reference across the start of a new
    /// game.
    /// </summary>
    private static WorldTooltipManager Tooltips => RootManager.GetManager<WorldTooltipManager>();

    private static OutlineRenderPass Outlines => RootManager.GetManager<OutlineManager>().OutlineRenderPass!;

    [GameFact]
    public void Hovering_a_placed_house_names_and_outlines_it_and_each_blocker_hides_it()
    {
        _game.StartNewHighScoreGame();
        BuildingSetting cottage = GameContent.Database.Find<BuildingSetting>("Cottage")!;
        Vector3 ground = _game.FindGroundPoint();
        Building house = _game.Buildings.Create(cottage, 0, 0, default, false, -1, ground, Vector3.One, Vector3.Zero);
        _game.Run(1);
        Physics.SyncTransforms();
        // The aim is one unit above the ground point, so the pointer ray meets the body of the
        // house and not just its base.
        Vector2 onHouse = _game.ScreenOf(ground + new Vector3(0f, 1f, 0f));

        // Switched off: nothing is shown.
        PlayerPreferences.SetInt(PlayerSettings.WORLD_TOOLTIPS, 0);
        _game.Devices.MousePosition = onHouse;
        _game.Run(2);
        Assert.False(Tooltips.Showing);

        // The pointer has not moved since the check above, so the preference alone must bring the
        // label up. It also shows that the earlier absence was not a missed ray.
        PlayerPreferences.SetInt(PlayerSettings.WORLD_TOOLTIPS, 1);
        _game.Run(2);
        Assert.True(Tooltips.Showing);
        Assert.Same(house, Tooltips.ShownBuilding?.Building);
        WorldBuildingTooltip label = Tooltips.Tooltip!;
        Assert.Equal(cottage.Name.Value, label.Text!.Text);
        Assert.Same(house, label.BuildingReference?.Building);
        Assert.True(Outlines.TargetsNeutral.Count > 0, "the house is outlined");

        // Held building: the tool that was active this frame hides the label and the outline at once.
        var tool = new BuildingTool(GameContent.Database.GetSingle<BuildingToolSettings>(), cottage);
        _game.OnMainLoop(() => _game.Tools.ActivateTool(tool, this));
        _game.Run(1);
        Assert.False(Tooltips.Showing);
        Assert.Null(label.BuildingReference);
        // No input follows the deactivation; the house must be named again just because the tool
        // is gone and the pointer still rests on it.
        _game.OnMainLoop(_game.Tools.DeactivateCurrentTool);
        _game.Run(2);
        Assert.Same(house, Tooltips.ShownBuilding?.Building);

        // A tree nearer along the pointer ray than the house: nothing is named.
        BuildingSetting tree = GameContent.Database.Find<BuildingSetting>("Tree")!;
        Ray ray = _game.Camera.Camera.ScreenPointToRay(onHouse);
        // Half the distance to the ground point, then half a unit down: with the ground 40 units
        // away the tree stands 20 units along the ray. Its scale of 3 gives it a body large enough
        // to catch the ray.
        Vector3 inFront = ray.Origin + (ray.Direction * (Vector3.Distance(ray.Origin, ground) * 0.5f)) - new Vector3(0f, 0.5f, 0f);
        Building blocking = _game.Buildings.Create(tree, 0, 0, default, false, -1, inFront, new Vector3(3f), Vector3.Zero);
        _game.Run(1);
        Physics.SyncTransforms();
        _game.Run(1);
        Assert.False(Tooltips.Showing);
        // Only the art is switched off; the building itself is not removed. The label's return
        // therefore shows that the tree's art was what blocked the house.
        blocking.ArtInstance.SetActive(false);
        Physics.SyncTransforms();
        _game.Run(1);
        Assert.Same(house, Tooltips.ShownBuilding?.Building);

        // The pointer over an interface element.
        Assert.True(PointAtInterface(), "the pointer found an interface element along the screen's edges");
        // PointAtInterface leaves the pointer on the element it found, so one more frame lets the
        // tooltip react to it.
        _game.Run(1);
        Assert.False(Tooltips.Showing);
        _game.Devices.MousePosition = onHouse;
        _game.Run(2);
        Assert.True(Tooltips.Showing);

        // A gameplay blocker: the menu.
        _game.Devices.TapKeyOnce(Key.Escape);
        _game.Host.RunUntil(() => MainMenu.IsOpen, 120, "the menu opened");
        // The extra frame lets the tooltip see the open menu. The pointer is still on the house,
        // so only the menu can account for the missing label and outline.
        _game.Run(1);
        Assert.False(Tooltips.Showing);
        Assert.Equal(0, Outlines.TargetsNeutral.Count);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void The_nearest_house_along_the_ray_is_named_and_a_hidden_one_in_front_shows_nothing()
    {
        _game.StartNewHighScoreGame();
        PlayerPreferences.SetInt(PlayerSettings.WORLD_TOOLTIPS, 1);
        BuildingSetting cottage = GameContent.Database.Find<BuildingSetting>("Cottage")!;
        Vector3 ground = _game.FindGroundPoint();
        // The ray is fixed before anything is placed, because the buildings are positioned as
        // fractions of its length to the ground: the far house at the end, the near one at 0.7 and
        // the hidden piece at 0.4. With the ground 50 units away that is 50, 35 and 20.
        Vector2 pointer = _game.ScreenOf(ground + new Vector3(0f, 1f, 0f));
        Ray ray = _game.Camera.Camera.ScreenPointToRay(pointer);
        Vector3 nearer = ray.Origin + (ray.Direction * (Vector3.Distance(ray.Origin, ground) * 0.7f));
        // The far house is created first, so a lookup that took the first building made instead of
        // the nearest hit would fail the check below.
        Building far = _game.Buildings.Create(cottage, 0, 0, default, false, -1, ground, Vector3.One, Vector3.Zero);
        Building near = _game.Buildings.Create(cottage, 0, 0, default, false, -1, nearer - new Vector3(0f, 1f, 0f), Vector3.One, Vector3.Zero);
        _game.Run(1);
        Physics.SyncTransforms();
        _game.Devices.MousePosition = pointer;
        _game.Run(2);
        Assert.Same(near, Tooltips.ShownBuilding?.Building);

        // A hideable piece that is hidden is passed over as nothing, not named and not seen through.
        var hiddenType = new BuildingSetting { Name = cottage.Name };
        SceneObject art = SceneObject.CreateDetached("Hidden_01");
        // This object is only the art template of the new type; the later steps act on the
        // building's own ArtInstance.
        art.SetActive(false);
        art.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 3f);
        art.AddComponent<ChangeLayer>().Layer = BuildingManager.BUILDING_LAYER;
        art.AddComponent<Hideable>();
        hiddenType.ArtPrefabs = [art];
        Vector3 nearest = ray.Origin + (ray.Direction * (Vector3.Distance(ray.Origin, ground) * 0.4f));
        Building hidden = _game.Buildings.Create(hiddenType, 0, 0, default, false, -1, nearest, Vector3.One, Vector3.Zero);
        hidden.ArtInstance.GetComponent<Hideable>()!.ForceHide();
        _game.Run(1);
        Physics.SyncTransforms();
        _game.Run(1);
        // Confirms the setup before the real check. The near house still stands behind this piece
        // on the same ray, so an absent tooltip means that the ray stopped here and did not go on
        // to the house.
        Assert.True(hidden.IsHidden);
        Assert.False(Tooltips.Showing);

        // Clears the shared game of this test's buildings. The frames that follow give errors
        // caused by the removal a chance to appear before the list is checked.
        foreach (Building building in new[] { hidden, near, far })
        {
            _game.OnMainLoop(() => _game.Buildings.Remove(building));
        }

        _game.Run(2);
        Assert.Empty(_game.Errors);
    }

    /// <summary>Walks the pointer along the bottom and top edges until it rests on an element that takes pointer input.</summary>
    private bool PointAtInterface()
    {
        float width = _game.Devices.ScreenWidth;
        float height = _game.Devices.ScreenHeight;
        // Rows lie 40 and 90 pixels from either edge, with a point each 60 pixels. On a screen
        // 1920 wide x runs from 40 to 1900, which is 32 points a row and at most 128 frames in
        // all.
        foreach (float y in new[] { 40f, 90f, height - 40f, height - 90f })
        {
            for (float x = 40f; x < width; x += 60f)
            {
                _game.Devices.MousePosition = new Vector2(x, y);
                // The event system has to process the new position in a frame before it can be
                // asked what lies under the pointer.
                _game.Run(1);
                if (UiSystem.EventSystem.IsPointerOverAnyElement)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
