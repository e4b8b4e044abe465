/*
 * Plays the building tool the way a player does, on a small test island, and checks the preview,
 * the placed building, the score and the spawning. A test makes a building setting, activates the
 * tool with it, steps the host so the preview settles, and then taps, grabs, drags or presses keys
 * through the simulated devices. Results are read from the tool's state, the building registry and
 * the score managers. Each test has its own island, started in the constructor and disposed
 * afterwards.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Engine.Input;
using Ovra.Engine.Physics;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Code.Core.Utility;
using Ovra.Scores;
using Ovra.Tools;
using Ovra.UI.AutoSaving;

namespace Ovra.Game.Tests.Tools;

public sealed class BuildingToolTests : IDisposable
{
    private readonly ToolIsland _island = new();

    public BuildingToolTests() => _island.Start();

    public void Dispose() => _island.Dispose();

    /// <summary>
    /// Tweening is on, so a wrong glide target would show as drift during the ten steps; the
    /// position has to stay exactly equal.
    /// </summary>
    [Fact]
    public void Entering_puts_the_preview_under_the_screen_centre_and_a_gliding_preview_stays_there()
    {
        _island.Settings.DoTweening = true;
        BuildingSetting house = _island.House("House");
        BuildingTool tool = _island.Activate(house);
        Vector3 start = tool.State!.Transform!.Position;
        Assert.True(start.Length() < 1f, "the camera looks at the origin");

        _island.Host.Step(10);

        Assert.Equal(start, tool.State.Transform.Position);
        Assert.True(tool.State.IsValid);
        Assert.Equal(13, tool.State.Colliders[0].SceneObject.Layer);
    }

    [Fact]
    public void A_grabbed_preview_follows_the_finger_and_an_ungrabbed_one_does_not()
    {
        BuildingSetting house = _island.House("House");
        BuildingTool tool = _island.Activate(house);
        _island.Host.Step();
        Vector3 start = tool.State!.Transform!.Position;

        // A finger that lands beside the preview drags the view, not the building; held past the tap window, it is no tap.
        _island.Devices.TouchDown(0, _island.ScreenOf(new Vector3(6f, 0f, 4f)));
        _island.Host.Step(30);
        _island.Devices.TouchUp(0);
        _island.Host.Step();
        Assert.Equal(start, tool.State.Transform.Position);
        Assert.True(_island.Tools.HaveActiveTool);

        // This time the finger lands on the preview itself, which is what makes the same drag move
        // the building.
        _island.Grab(tool);
        Assert.True(tool.IsMovingBuilding);
        _island.DragTo(new Vector3(6f, 0f, 4f));

        Vector3 moved = tool.State.Transform.Position;
        Assert.InRange(moved.X, 5.5f, 6.5f);
        Assert.InRange(moved.Z, 3.5f, 4.5f);
        Assert.True(tool.State.IsValid);

        _island.Release();
        Assert.False(tool.IsMovingBuilding);
        Assert.True(_island.Tools.HaveActiveTool, "a slow release is no tap");
    }

    /// <summary>
    /// The second drag aims at X = 3, only one unit from the house at X = 4. The preview may not
    /// follow the finger there; its centre has to stay at least 1.9 from the house along X or Z.
    /// </summary>
    [Fact]
    public void A_preview_dragged_into_a_building_slides_along_it_and_stays_valid()
    {
        BuildingSetting house = _island.House("House");
        _island.Place(house, new Vector3(4f, 0f, 0f));
        BuildingTool tool = _island.Activate(house);
        _island.Host.Step();
        _island.Grab(tool);
        _island.DragTo(new Vector3(1f, 0f, 0.5f), 20);
        _island.DragTo(new Vector3(3f, 0f, 0.5f), 40);

        Vector3 p = tool.State!.Transform!.Position;
        Assert.True(tool.State.IsValid);
        Assert.True(MathF.Abs(p.X - 4f) >= 1.9f || MathF.Abs(p.Z) >= 1.9f, $"the preview overlaps the house at {p}");
    }

    [Fact]
    public void Over_water_the_preview_turns_invalid_and_cannot_be_placed()
    {
        BuildingSetting house = _island.House("House");
        BuildingTool tool = _island.Activate(house);
        _island.Host.Step();
        _island.Grab(tool);
        _island.DragTo(new Vector3(25f, 0f, 0f), 40);
        _island.Release();

        Assert.False(tool.State!.IsValid);
        Assert.Same(_island.Settings.MaterialInvalid, tool.State.Renderers[0].SharedMaterial);

        // The point 1.5 above the base lies on the preview, so this is the tap that places a valid
        // building; here it must leave the registry empty.
        _island.Tap(_island.ScreenOf(tool.State.Transform!.Position + new Vector3(0f, 1.5f, 0f)));
        Assert.Empty(_island.Registry.Buildings);
    }

    [Fact]
    public void A_tap_on_the_preview_places_the_building_with_its_score_and_the_placement_can_be_undone()
    {
        BuildingSetting house = _island.House("House", baseScore: 7);
        BuildingTool tool = _island.Activate(house);
        Building? placed = null;
        // The event is the way to get hold of the building that the tap creates.
        tool.OnBuildingPlaced += b => placed = b;
        _island.Host.Step(2);

        _island.Tap(_island.ScreenOf(tool.State!.Transform!.Position + new Vector3(0f, 1.5f, 0f)));

        Assert.NotNull(placed);
        Assert.Equal(7, placed!.Score);
        // The points wait in the add buffer before they reach the global score, and the undo below
        // takes them out of that buffer again.
        Assert.Equal(7, _island.Scores._scoreBufferAdd);
        Assert.Equal(BuildingManager.BUILDING_LAYER, placed.Colliders[0].SceneObject.Layer);
        Assert.Equal(1.5f, ((BoxCollider)placed.Colliders[0]).Size.X, 3);
        Assert.True(_island.Tools.HaveActiveTool, "the tool stays for the next building");
        Assert.False(tool.State.Renderers[0].Enabled, "the preview hides until moved away");

        _island.Registry.UndoLastBuilding();
        Assert.Empty(_island.Registry.Buildings);
        Assert.Equal(0, _island.Scores._scoreBufferAdd);
    }

    /// <summary>
    /// The side of the tap sets the direction: 120 pixels to the left adds 90 degrees, 120 to the
    /// right takes them back. A tap in the screen corner is too far away to turn and closes the
    /// tool.
    /// </summary>
    [Fact]
    public void A_tap_beside_the_preview_turns_it_and_a_tap_far_away_closes_the_tool()
    {
        BuildingSetting house = _island.House("House");
        BuildingTool tool = _island.Activate(house);
        _island.Host.Step();
        Vector2 s = _island.ScreenOf(tool.State!.Transform!.Position);

        _island.Tap(s + new Vector2(-120f, 0f));
        _island.Host.Step();
        Assert.Equal(90f, tool.State.Transform.EulerAngles.Y, 2);

        _island.Tap(s + new Vector2(120f, 0f));
        _island.Host.Step();
        Assert.Equal(0f, tool.State.Transform.EulerAngles.Y, 2);

        _island.Tap(new Vector2(5f, 5f));
        Assert.False(_island.Tools.HaveActiveTool);
    }

    /// <summary>
    /// Records the frame of each visible change of yaw over 60 steps. Half a second is about 30
    /// steps and a tenth is 6, so the changes come near frames 0, 30, 36, 42 and 48.
    /// </summary>
    [Fact]
    public void A_held_rotate_key_steps_at_once_then_after_half_a_second_then_every_tenth_and_skips_the_full_turn()
    {
        BuildingSetting house = _island.House("House");
        BuildingTool tool = _island.Activate(house);
        _island.Host.Step();
        var changes = new List<(int Frame, float Yaw)>();
        float last = tool.State!.Transform!.EulerAngles.Y;
        _island.Devices.KeyDown(Key.E);
        for (int frame = 0; frame < 60; frame++)
        {
            _island.Host.Step();
            // Rounding and the remainder make 359.99 and 360 read as 0, so noise in the angle is
            // not taken for a turn.
            float yaw = MathF.Round(tool.State.Transform.EulerAngles.Y) % 360f;
            if (yaw != last)
            {
                changes.Add((frame, yaw));
                last = yaw;
            }
        }

        _island.Devices.KeyUp(Key.E);

        // Four orientations with four steps: the fifth step (a full turn) is taken twice.
        Assert.Equal(new[] { 90f, 180f, 270f, 0f, 90f }, changes.Take(5).Select(c => c.Yaw));
        Assert.Equal(0, changes[0].Frame);
        Assert.InRange(changes[1].Frame, 29, 31);
        // Pairs each change from the third on with the one before it, which leaves out the long
        // first gap. A skipped full turn that cost a step of its own would show here as a gap of
        // about 12.
        Assert.All(changes.Skip(2).Zip(changes.Skip(1)), pair => Assert.InRange(pair.First.Frame - pair.Second.Frame, 6, 7));
    }

    /// <summary>
    /// The tracking list hangs on the building setting, which outlives the tool, so leaving has to
    /// take it off again.
    /// </summary>
    [Fact]
    public void Leaving_detaches_the_tracking_list_and_clears_the_outlines()
    {
        BuildingSetting house = _island.House("House");
        _island.Activate(house);
        _island.Host.Step();
        Assert.NotNull(house.ScoreTracking);
        Assert.True(_island.Outlines.TargetsNeutral.Count > 0);

        _island.Tools.DeactivateCurrentTool();

        Assert.Null(house.ScoreTracking);
        Assert.Equal(0, _island.Outlines.TargetsNeutral.Count);
    }

    /// <summary>
    /// The neighbour at X = 0 has a snap point at X = 1. The preview's own point at -1 meets it
    /// when the preview stands at X = 2, so the finger at (2.3, 4.3) must end in a building at
    /// exactly (2, 4).
    /// </summary>
    [Fact]
    public void A_preview_next_to_a_placed_neighbour_snaps_onto_its_snap_point()
    {
        BuildingSetting wall = _island.House("Wall", 0, new Vector3(1f, 0.1f, 0f), new Vector3(-1f, 0.1f, 0f));
        _island.Place(wall, new Vector3(0f, 0f, 4f));
        BuildingTool tool = _island.Activate(wall);
        Building? placed = null;
        tool.OnBuildingPlaced += b => placed = b;
        _island.Host.Step();
        _island.Grab(tool);
        _island.DragTo(new Vector3(2.3f, 0f, 4.3f), 40);
        _island.Release();
        // Brings the colliders to where the drag left the preview, so that the tap's ray meets it
        // there.
        Physics.SyncTransforms();

        _island.Tap(_island.ScreenOf(tool.State!.Transform!.Position + new Vector3(0f, 1.5f, 0f)));

        Assert.NotNull(placed);
        Assert.Equal(2f, placed!.Transform.Position.X, 3);
        Assert.Equal(4f, placed.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_pointer_looks_past_a_rebuilt_preview_so_the_held_building_neither_spawns_on_nor_climbs_itself()
    {
        // As the catalogue has it: art without ground probes, so only the overlap rule holds the preview down.
        BuildingSetting house = _island.House("House");
        // Both variants are the same art, so every pick rebuilds the preview without changing its
        // form.
        house.ArtPrefabs = [house.ArtPrefabs[0], house.ArtPrefabs[0]];
        house.PlacementRules = [_island.Overlap];
        BuildingTool tool = _island.Activate(house);
        _island.Host.Step();

        // The toolbar rebuilds the preview after each placement; the rebuilt preview's colliders are on the building
        // layer, which the pointer ray sees, and the old preview is still in the physics world during the rebuild.
        tool.PickNewArtVariant();
        _island.Host.Step();
        Physics.SyncTransforms();
        // The second pick is the one under test: by now the colliders of the first rebuild are in
        // the physics world, where the pointer ray could hit them. A hit would lift the new
        // preview above Y = 0.
        tool.PickNewArtVariant();
        Assert.Equal(BuildingManager.BUILDING_LAYER, tool.State!.Colliders[0].SceneObject.Layer);
        Assert.Equal(0f, tool.State.Transform!.Position.Y, 3);
        _island.Host.Step();
        Physics.SyncTransforms();

        // Aims at a point above the preview; a world position with Y = 0 means the ray passed
        // through to the ground.
        _island.PointAt(tool.State.Transform.Position + new Vector3(0f, 3f, 0f));
        Assert.Equal(0f, _island.Pointer.WorldPosition.Y, 3);

        _island.Grab(tool);
        _island.DragTo(new Vector3(3f, 0f, 2f), 40);
        Assert.Equal(0f, tool.State.Transform.Position.Y, 3);
        Assert.InRange(tool.State.Transform.Position.X, 2.5f, 3.5f);
    }

    /// <summary>
    /// The spawner needs three updates, so the tap leaves it in the middle of its work.
    /// </summary>
    [Fact]
    public void A_save_finishes_a_running_spawn_first_and_a_closed_tool_no_longer_listens()
    {
        BuildingSetting house = _island.House("House");
        var spawner = new FrameSpawner();
        house.OverrideSpawner = spawner;
        BuildingTool tool = _island.Activate(house);
        Building? placed = null;
        tool.OnBuildingPlaced += b => placed = b;
        _island.Host.Step(2);
        _island.Tap(_island.ScreenOf(tool.State!.Transform!.Position + new Vector3(0f, 1.5f, 0f)));
        Assert.True(spawner.IsSpawning);

        AutoSaveManager saves = RootManager.GetManager<AutoSaveManager>();
        // No frame runs between this call and the next check, so SaveGame itself has driven the
        // spawner to its end before it returned.
        Task<bool> save = saves.SaveGame("Saves/tool_save", false);
        Assert.False(spawner.IsSpawning);
        Assert.Same(placed, Assert.Single(_island.Registry.Buildings));
        _island.Host.RunUntil(() => save.IsCompleted, 120, "save written");

        _island.Tools.DeactivateCurrentTool();
        // Starts the spawner by hand with the tool already closed. If the tool still listened to
        // saves, the next SaveGame would finish this spawn too.
        spawner.StartSpawning(tool, 0, default);
        Task<bool> second = saves.SaveGame("Saves/tool_save", false);
        Assert.True(spawner.IsSpawning, "a closed tool must not drive the spawner");
        _island.Host.RunUntil(() => second.IsCompleted, 120, "second save written");
    }

    [Fact]
    public void A_placement_beside_a_disliked_neighbour_sends_the_share_coins_first_then_its_gain_and_marks_the_negative_touch()
    {
        BuildingSetting shed = _island.House("Shed");
        BuildingSetting hall = _island.House("Hall", baseScore: 5);
        hall.ScoreAreas = [new ScoreArea { Type = ScoreAreaType.Radius, Radius = 6f }];
        hall.ScoreMatrix = [new ScoreMatrixEntry { Building = shed, Type = ScoreMatrixType.InRange, Score = -2 }];
        _island.Place(shed, new Vector3(3.5f, 0f, 0f));
        BuildingTool tool = _island.Activate(hall);
        Building? placed = null;
        tool.OnBuildingPlaced += b => placed = b;
        _island.Host.Step(2);
        // The hall's base score of 5 less 2 for the shed, which stands 3.5 away and so within the
        // radius of 6.
        Assert.Equal(3, tool.State!.LastScore);

        _island.Tap(_island.ScreenOf(tool.State.Transform!.Position + new Vector3(0f, 1.5f, 0f)));

        // The share batch started at once (two loss coins from the hall to the shed); the gain batch waits.
        var coins = RootManager.GetManager<ScoreCoinVisualManager>();
        Assert.NotNull(placed);
        // The two coins in use are the loss of 2 on its way to the shed, and the one queued batch
        // is the gain.
        Assert.Equal((2, 1), (coins.CoinsInUse, coins.QueuedBatches));
        Assert.Equal(3, RootManager.GetManager<MiscTrackerManager>().GetInt(MiscTrackerManager.SCORE_ON_LAST_NEGATIVE_BUILDING));

        // Waits for both conditions, because the buffer and the flying coins each hold part of a
        // score that is not yet settled.
        _island.Host.RunUntil(() => _island.Scores.ScoreBufferAdd == 0 && coins.CoinsInUse == 0, 600, "coins landed");
        Assert.Equal(3, _island.Scores.CurrentGlobalScore);
    }

    /// <summary>Creates its building on the third update, as a spawner that works over several frames does.</summary>
    private sealed class FrameSpawner : BuildingSpawner
    {
        private readonly List<Building> _spawned = new();
        /// <summary>
        /// -1 means idle; from 0 on it counts the updates of the running spawn.
        /// </summary>
        private int _updates = -1;

        public override bool IsSpawning => _updates >= 0;

        public override void StartSpawning(BuildingTool tool, int tradingPostBonus, AssetGuid variationGuid) => _updates = 0;

        /// <summary>
        /// The count is raised before the comparison, so the first two calls return false and the
        /// third creates the building. It takes score and position from the tool's state at that
        /// moment, so the tool must still have a state and target settings then.
        /// </summary>
        public override bool UpdateSpawning(BuildingTool tool)
        {
            if (++_updates < 3)
            {
                return false;
            }

            // Set back before the building is created, so code that runs during Create already
            // sees IsSpawning as false.
            _updates = -1;
            BuildingToolState state = tool.State!;
            _spawned.Add(RootManager.GetManager<BuildingManager>().Create(tool.TargetSettings!, state.LastScore, 0, default, true, -1, state.Transform!.Position, Vector3.One, Vector3.Zero));
            return true;
        }

        /// <summary>
        /// Hands out the list itself, not a copy; after DisposeList a caller that kept it finds it
        /// empty.
        /// </summary>
        public override List<Building> GetSpawnedList() => _spawned;

        public override void DisposeList() => _spawned.Clear();
    }
}
