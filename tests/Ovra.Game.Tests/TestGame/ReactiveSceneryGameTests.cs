/*
 * Checks scenery that reacts to the player: islets that rise with each building pack, and
 * hideables that vanish under a held or placed building. Generate swaps the current island for a
 * named level, and PickPack triggers one rise. DragTo moves a building preview with the mouse,
 * while Create places a building directly. Both the islet and the hideable tests also save and
 * continue, then compare the restored island with values taken beforehand, since object references
 * from before cannot be relied on. Managers are looked up in RootManager at each use.
 */
using System.Numerics;
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Input;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Environment;
using Ovra.Environment.Effect;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Tools;

namespace Ovra.Game.Tests.TestGame;

/// <summary>The scenery that answers the player on the booted game: rising islets on a Submerge island and hideables under buildings.</summary>
public sealed class ReactiveSceneryGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const string RISEN_LEVEL = "Level_Risen_01";
    private const string SHOALS_LEVEL = "Level_Shoals_01";
    private const string HOUSE = "Cottage";
    /// <summary>
    /// The frame counts for generation and rising are upper limits handed to RunUntil, which stops
    /// as soon as its condition holds. The drag and settle counts are run in full.
    /// </summary>
    private const int GENERATION_FRAMES = 3000;
    private const int RISE_FRAMES = 1200;
    private const float EPSILON = 1e-3f;
    private const int DRAG_FRAMES = 24;
    private const int SETTLE_FRAMES = 20;

    private readonly TestGame _game = fixture.Game;

    private static SubmergedIslandManager Islands => RootManager.GetManager<SubmergedIslandManager>();

    private static HideableManager Hideables => RootManager.GetManager<HideableManager>();

    private static EnvironmentEffectManager Effects => RootManager.GetManager<EnvironmentEffectManager>();

    [GameFact]
    public void Pack_picks_raise_the_islets_step_by_step_with_their_riders_waves_and_loop_and_it_all_survives_a_continue()
    {
        _game.StartNewHighScoreGame();
        Generate(RISEN_LEVEL);
        Assert.Equal(IslandPropertiesType.Submerge, _game.Levels.CurrentIslandPropertiesType);
        Assert.Equal(2, Islands.Islands.Count);
        SubmergedIsland first = Islands.Islands[0];
        Assert.Equal(first.StartY, first.Height, EPSILON);
        Assert.True(first.StepAmount > 0f);
        List<Building> riders = Islands.GetBuildings(first).ToList();
        List<Transform> scenery = Islands.GetMisc(first).ToList();
        Assert.NotEmpty(riders);
        Assert.NotEmpty(scenery);
        // Height 0 divides hidden from shown: environmental riders below it must be dormant, and
        // the same riders are checked to be awake once they have risen to 0 or above.
        Assert.All(riders.Where(r => r.Transform.Position.Y < 0f && r.Setting.IsEnviromental), r => Assert.True(r.IsDormant));
        // The property pattern also drops pieces without the reference component, so only those
        // that ask to be hidden under water are checked.
        Assert.All(scenery.Where(s => s.Position.Y < 0f && s.SceneObject.GetComponent<EnviromentReference>() is { HideOnSubmergedIslandWater: true }),
            s => Assert.False(s.SceneObject.ActiveSelf));

        Building rider = riders[0];
        Transform piece = scenery[0];
        // The distances to the islet are taken before the first rise. If they stay the same at
        // every step, the building and the scenery travel with the islet and do not lag or slide.
        float riderOffset = rider.Transform.Position.Y - first.Height;
        float sceneryOffset = piece.Position.Y - first.Height;
        bool sawWaves = false;
        for (int step = 1; step <= first.Steps; step++)
        {
            PickPack();
            // The target is counted from the starting height, not from the previous step: at step
            // 2 it is StartY plus twice StepAmount. It is already set before the islet begins to
            // move.
            Assert.Equal(first.StartY + (step * first.StepAmount), first.DesiredY, EPSILON);
            // Movement has to begin before the loop sound is checked and before the wait for
            // arrival.
            _game.Host.RunUntil(() => Islands.IsMoving, 10, "the islets moving");
            Assert.True(Islands.LoopPlaying, "the rise loop plays while the islets move");
            _game.Host.RunUntil(() =>
            {
                // Waves come and go during the rise, so they are sampled on each check and
                // remembered; looking only after arrival could miss them.
                sawWaves |= Islands.WaveSpawner.PooledWaves.Any(w => w.SceneObject.ActiveSelf);
                return !first.NeedToMove;
            }, RISE_FRAMES, "the islet reaching step " + step);
            Assert.Equal(first.DesiredY, first.Height, EPSILON);
            Assert.Equal(riderOffset, rider.Transform.Position.Y - first.Height, 2);
            Assert.Equal(sceneryOffset, piece.Position.Y - first.Height, 2);
        }

        _game.Host.RunUntil(() => !Islands.IsMoving && !Islands.LoopPlaying, RISE_FRAMES, "the islets settled and the loop stopped");
        Assert.True(sawWaves, "waves broke on the shores while the islets rose");
        Assert.Equal(first.StartY + (first.Steps * first.StepAmount), first.Height, EPSILON);
        _game.Run(30);
        Assert.All(riders.Where(r => r.Setting.IsEnviromental && r.Transform.Position.Y >= 0f), r => Assert.False(r.IsDormant));

        // A continue restores each islet on its own environment object, with its riders and the scenery on it.
        float[] heights = Islands.Islands.Select(i => i.Height).ToArray();
        int[] steps = Islands.Islands.Select(i => i.CurrentStep).ToArray();
        // Riders are identified by their index in the building manager, because the indices can be
        // compared across the continue. Sorting makes the order in which an islet lists its riders
        // irrelevant.
        int[] riderIds = Islands.GetBuildings(first).Select(b => _game.Buildings.GetIndexOfBuilding(b)).OrderBy(i => i).ToArray();
        int sceneryCount = Islands.GetMisc(first).Count;
        _game.SaveAndContinue();
        Assert.Equal(heights, Islands.Islands.Select(i => i.Height).ToArray());
        Assert.Equal(steps, Islands.Islands.Select(i => i.CurrentStep).ToArray());
        SubmergedIsland restored = Islands.Islands[0];
        Assert.Equal(riderIds, Islands.GetBuildings(restored).Select(b => _game.Buildings.GetIndexOfBuilding(b)).OrderBy(i => i).ToArray());
        Assert.Equal(sceneryCount, Islands.GetMisc(restored).Count);
        Assert.False(Islands.IsMoving);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Regenerating_the_island_keeps_no_islet_of_the_old_one()
    {
        _game.StartNewHighScoreGame();
        Generate(RISEN_LEVEL);
        // The copy keeps hold of the old islets after the manager's own list changes, so the check
        // below can show that none of them remain.
        List<SubmergedIsland> old = Islands.Islands.ToList();
        Generate(SHOALS_LEVEL);
        _game.Run(2);
        Assert.Equal(3, Islands.Islands.Count);
        Assert.All(Islands.Islands, i => Assert.True(i.Target.IsAlive && !i.Target.IsDestroyPending));
        Assert.DoesNotContain(Islands.Islands, old.Contains);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Scenery_hides_under_the_held_house_and_under_a_placed_one_and_bounces_back_when_they_go()
    {
        _game.StartNewHighScoreGame();
        _game.Run(30);
        Vector3 ground = _game.FindGroundPoint();
        Hideable grass = NearestHideable(ground);
        Vector3 under = grass.Transform.Position;

        var tool = new BuildingTool(GameContent.Database.GetSingle<BuildingToolSettings>(), GameContent.Database.Find<BuildingSetting>(HOUSE)!);
        _game.OnMainLoop(() => _game.Tools.ActivateTool(tool, this));
        // The preview is moved in steps with frames between them, so the tool sees the mouse
        // travel and arrive over the scenery.
        DragTo(under);
        Assert.True(grass.Hidden, "the held house hides the scenery under it");
        Assert.Contains(grass, Hideables.HiddenByTool);

        DragTo(ground + new Vector3(0f, 0f, 12f));
        Assert.False(grass.Hidden, "the scenery shows again when the preview leaves it");
        _game.OnMainLoop(_game.Tools.DeactivateCurrentTool);
        // Showing the scenery again may start a bounce. It has to be over before the next part, so
        // that the bounce found after the second removal can only come from that removal.
        _game.Run(90);
        Assert.DoesNotContain(Effects.Bounces, b => b.Target == grass.SceneObject);

        // Two buildings cover it: it comes back only when the second goes, with a bounce.
        Vector3 scale = grass.Transform.LocalScale;
        BuildingSetting house = GameContent.Database.Find<BuildingSetting>(HOUSE)!;
        Building a = Create(house, under);
        // A shift of 0.3 keeps both houses over the same piece, giving an overlap count of 2.
        // Removing one leaves 1 and the piece stays hidden; removing the other brings it back.
        Building b = Create(house, under + new Vector3(0.3f, 0f, 0f));
        Assert.True(grass.Hidden);
        Assert.Equal(2, grass.OverlapCount);
        _game.OnMainLoop(() => _game.Buildings.Remove(a));
        Assert.True(grass.Hidden, "one building still covers it");
        _game.OnMainLoop(() => _game.Buildings.Remove(b));
        Assert.False(grass.Hidden);
        Assert.Contains(Effects.Bounces, x => x.Target == grass.SceneObject);
        _game.Run(120);
        // A bounce changes the scale while it plays, so the piece must end at exactly the scale
        // recorded before the houses were placed.
        Assert.Equal(scale, grass.Transform.LocalScale);
        Assert.True(Hideables.HitBufferClear);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_continue_brings_back_hidden_switched_off_and_thinned_scenery_as_it_was()
    {
        _game.StartNewHighScoreGame();
        _game.Run(30);
        // Only active pieces above water that carry a Hideable qualify, so each state checked
        // after the continue was caused by this test.
        List<SceneObject> scenery = _game.Levels.LevelAssets
            .Where(a => !a.Submerged && a.Object.ActiveSelf && a.Object.GetComponent<Hideable>() != null)
            .Select(a => a.Object).ToList();
        SceneObject disabled = scenery[0];
        SceneObject thinned = scenery[1];
        Vector3 covered = NearestHideable(_game.FindGroundPoint()).Transform.Position;
        // Two separate states are saved: a disabled Hideable component and an inactive scene
        // object. The third, hidden by a building, follows from the house placed next.
        disabled.GetComponent<Hideable>()!.Disable();
        thinned.SetActive(false);
        Create(GameContent.Database.Find<BuildingSetting>(HOUSE)!, covered);
        Vector3 disabledAt = disabled.Transform.Position;
        Vector3 thinnedAt = thinned.Transform.Position;

        _game.SaveAndContinue();
        _game.Run(2);
        Assert.True(At(disabledAt).GetComponent<Hideable>()!.Disabled, "the switched-off hideable stays switched off");
        Assert.False(At(thinnedAt).ActiveSelf, "the thinned scenery stays away");
        // NearestHideable cannot be used here, because it skips hidden pieces and this one is
        // expected to be hidden.
        Hideable hidden = Hideables.Hideables.Where(h => h.IsAlive && h.Building == null).OrderBy(h => Vector3.Distance(h.Transform.Position, covered)).First();
        Assert.True(hidden.Hidden, "the scenery under the house is hidden again");
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Finds scenery again by its place, which must match within EPSILON; First throws when nothing
    /// stands there.
    /// </summary>
    private SceneObject At(Vector3 position) =>
        _game.Levels.LevelAssets.Select(a => a.Object).First(o => Vector3.Distance(o.Transform.Position, position) < EPSILON);

    /// <summary>The mouse carries the preview that follows it, no button held.</summary>
    private void DragTo(Vector3 world)
    {
        Vector2 from = _game.Devices.MousePosition;
        for (int i = 1; i <= DRAG_FRAMES; i++)
        {
            // The screen point is worked out again on every step in case the camera moves. The
            // cast matters: without it, i / 24 would be 0 until the last step and the mouse would
            // jump.
            _game.Devices.MousePosition = Vector2.Lerp(from, _game.ScreenOf(world), i / (float)DRAG_FRAMES);
            _game.Run(1);
        }

        _game.Run(SETTLE_FRAMES);
    }

    private Building Create(BuildingSetting type, Vector3 at)
    {
        Building? made = null;
        _game.OnMainLoop(() => made = _game.Buildings.Create(type, 0, 0, default, true, -1, at, Vector3.One, Vector3.Zero));
        // Brings physics up to date with the new building's transform without needing a frame
        // first.
        Physics.SyncTransforms();
        return made!;
    }

    /// <summary>The registered, shown scenery hideable (not a building's art) closest to a point.</summary>
    private static Hideable NearestHideable(Vector3 point) =>
        Hideables.Hideables
            .Where(h => h.IsAlive && h.Building == null && !h.Disabled && !h.Hidden && h.SceneObject.ActiveInHierarchy && h.Colliders.Count > 0)
            .OrderBy(h => Vector3.Distance(h.Transform.Position, point))
            .First();

    /// <summary>
    /// Calls the end of a pack pick directly, without going through the interface; each call raises
    /// the islets by one step.
    /// </summary>
    private void PickPack() => _game.OnMainLoop(RootManager.GetManager<BuildingRewardManager>().FinishedPickingBuildingPack);

    /// <summary>Builds the named level in place of the current island, as travel does: the old buildings go first.</summary>
    private void Generate(string levelName)
    {
        LevelGeneration level = _game.Levels.Settings.Levels
            .SelectMany(row => row.Collection?.LevelGenerators ?? [])
            .First(l => l != null && l.Name == levelName)!;
        // Both tasks start on the main loop and finish only as frames run, so RunUntil drives them
        // instead of an await. Clearing must complete before generation starts.
        Task? clear = null;
        _game.OnMainLoop(() => clear = _game.Buildings.DestroyAllBuildings());
        _game.Host.RunUntil(() => clear!.IsCompleted, GENERATION_FRAMES, "the buildings removed");
        Task? generation = null;
        _game.OnMainLoop(() =>
        {
            // The level has to be chosen before GenerateLevel is called, which is not told the
            // level by name.
            _game.Levels.NextIsland(level);
            generation = _game.Levels.GenerateLevel(-1, 0f, 0f, 0f);
        });
        _game.Host.RunUntil(() => generation!.IsCompleted, GENERATION_FRAMES, "the level " + levelName + " generated");
        // A failed task also counts as completed, so the exception has to be checked separately.
        Assert.Null(generation!.Exception);
        _game.Run(2);
    }
}
