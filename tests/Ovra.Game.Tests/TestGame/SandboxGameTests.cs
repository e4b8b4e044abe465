/*
 * Checks two sides of placing buildings: a sandbox placement with a height offset and a changed
 * scale, and a building type that brings a group of others with it. The sandbox test drives the
 * real tool with mouse, keys and scroll wheel, then compares the placed building with the preview
 * it saw. The meadow test uses the Place helper and looks at what was added to the building list.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Input;
using Ovra.Sandbox;
using Ovra.Scores;
using Ovra.Tools;

namespace Ovra.Game.Tests.TestGame;

/// <summary>The building tool's sandbox side and the group types on the booted game.</summary>
public sealed class SandboxGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const string HOUSE = "Cottage";
    private const int DRAG_FRAMES = 24;
    private const int PLACE_FRAMES = 30;

    private readonly TestGame _game = fixture.Game;

    [GameFact]
    public void In_a_sandbox_game_a_lifted_and_scaled_building_shows_its_height_line_and_places_there_without_score()
    {
        _game.StartNewSandboxGame();
        Vector3 ground = _game.FindGroundPoint();
        BuildingSetting type = GameContent.Database.Find<BuildingSetting>(HOUSE)!;
        var tool = new BuildingTool(GameContent.Database.GetSingle<BuildingToolSettings>(), type);
        Building? placed = null;
        tool.OnBuildingPlaced += b => placed = b;
        _game.OnMainLoop(() => _game.Tools.ActivateTool(tool, this));
        int score = RootManager.GetManager<ScoreManager>().GetCurrentScoreIncludingBuffers();
        MouseButton confirm = TestGame.ConfirmButton();

        // The grab waits until the camera has come to rest at the island's start.
        Vector3 last = default;
        // The camera counts as at rest when two checks in a row see exactly the same position.
        // Projecting the ground point earlier would give a screen position that no longer fits.
        _game.Host.RunUntil(() =>
        {
            Vector3 now = _game.Camera.Camera.Transform.Position;
            bool still = now == last;
            last = now;
            return still;
        }, 600, "the camera came to rest");
        _game.MoveMouseTo(_game.ScreenOf(ground));
        _game.Run(30);
        float standing = tool.State!.Transform!.Position.Y;
        Assert.True(Vector2.Distance(new Vector2(ground.X, ground.Z), new Vector2(tool.State.Transform.Position.X, tool.State.Transform.Position.Z)) < 1f, "the preview follows the mouse to the ground");
        // One notch with G held and two with H held together give the results asserted below: 5
        // units of height and a scale of 1.25. Every notch gets a frame of its own, so none is
        // lost or merged with the next.
        _game.Devices.KeyDown(Key.G);
        _game.Devices.ScrollOnce(new Vector2(0f, 1f));
        _game.Run(1);
        _game.Devices.KeyUp(Key.G);
        _game.Devices.KeyDown(Key.H);
        for (int i = 0; i < 2; i++)
        {
            _game.Devices.ScrollOnce(new Vector2(0f, 1f));
            _game.Run(1);
        }

        _game.Devices.KeyUp(Key.H);
        _game.Run(30);
        SandboxHeightPreviewManager line = RootManager.GetManager<SandboxHeightPreviewManager>();
        Assert.True(tool.HaveHeightOffset);
        Assert.True(line.LineShown);
        Vector3 held = tool.State.Transform.Position;
        Assert.Equal(standing + 5f, held.Y, 2);
        Assert.True(line.LineEnd.Y < held.Y && line.LineEnd.Y > standing, "the line ends just above the ground under the building");

        _game.TapAt(_game.Devices.MousePosition);
        // Placement may take some frames after the tap, so the loop ends as soon as
        // OnBuildingPlaced has delivered the building, or after PLACE_FRAMES.
        for (int i = 0; i < PLACE_FRAMES && placed == null; i++)
        {
            _game.Run(1);
        }

        Assert.NotNull(placed);
        Assert.Equal(held.Y, placed!.Transform.Position.Y, 2);
        Assert.Equal(new Vector3(1.25f), placed.DefaultScale);
        // The buffers are included so that points still waiting to be added would show up too.
        Assert.Equal(score, RootManager.GetManager<ScoreManager>().GetCurrentScoreIncludingBuffers());
        _game.OnMainLoop(_game.Tools.DeactivateCurrentTool);
        Assert.False(line.LineShown);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_meadow_places_a_group_of_flowers_owned_by_its_parent()
    {
        _game.StartNewHighScoreGame();
        int before = _game.Buildings.Buildings.Count;

        Assert.True(_game.Place("Meadow", _game.FindGroundPoint()));

        // Skipping the old count isolates the new buildings, which relies on them being appended
        // to the end of the list.
        List<Building> added = _game.Buildings.Buildings.Skip(before).ToList();
        Building meadow = Assert.Single(added, b => b.Setting.AssetName == "Meadow");
        List<Building> flowers = added.Where(b => b.Setting.AssetName == "Flower").ToList();
        Assert.NotEmpty(flowers);
        Assert.All(flowers, f => Assert.True(f.IsChild));
        // Apart from the one meadow, everything added must be a flower, so no other type can slip
        // in unnoticed.
        Assert.Equal(added.Count - 1, flowers.Count);
        Assert.Empty(_game.Errors);
    }
}
