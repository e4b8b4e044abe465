/*
 * Checks island generation from the seed to the saved game: repeatable layouts, retries after a
 * broken level, score and boon-pack rules read from the level rows, loads that must fail, the
 * start point, and the spreading of work over frames. Every test creates its own IslandWorld, and
 * the tests that alter level settings or asset lists do so before the managers start, because the
 * first generation already runs during initialization. Control then passes to the host, which is
 * stepped until a task ends or a manager reaches the awaited state. RootManager, Scene.Active and
 * Log are static, so each world is disposed and each log handler detached when its test ends.
 */
using System.Numerics;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Scores;

namespace Ovra.Game.Tests.Islands;

public sealed class LevelGenerationManagerTests
{
    [Fact]
    public void The_same_seed_builds_the_same_island_again_and_a_load_restores_it()
    {
        using var world = new IslandWorld();
        world.Start();
        LevelGenerationManager levels = world.Levels;
        var first = world.Snapshot();
        int seed = levels.GeneratedSeed;
        BiomeType biome = LevelGenerationManager.CurrentBiome;
        Vector3 start = levels.StartPosition;
        Bounds bounds = levels.MapBounds;
        Assert.True(first.Count > 30, "the island has its terrain and trees");
        Assert.False(levels.Generating);

        // Feeding the generated seed back in must reproduce the snapshot exactly, so a random draw
        // that does not follow from the seed breaks the equality below. The loaded island is
        // compared with small tolerances instead.
        levels.SetSeed(seed);
        Task again = levels.GenerateLevel(-1, 0f, 0f, 0f);
        IslandFixture.Run(world.Host, again);
        Assert.Equal(first, world.Snapshot());
        Assert.Equal(biome, LevelGenerationManager.CurrentBiome);
        Assert.Equal(start, levels.StartPosition);

        // Has to be read before the restart replaces the scene. Comparing child positions shows
        // that a restored tree brings its children back to the same place, which the snapshot of
        // ids and transforms does not check by itself.
        var crowns = Crowns();
        world.Restart(world.Save());
        // Read again after the restart, so that the checks below look at the manager the world
        // holds now and not at the one from before.
        levels = world.Levels;
        var restored = world.Snapshot();
        Assert.Equal(first.Count, restored.Count);
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i].Id, restored[i].Id);
            Assert.True(Vector3.Distance(first[i].Position, restored[i].Position) < 1e-3f, "position " + i);
            Assert.True(Vector3.Distance(first[i].Scale, restored[i].Scale) < 1e-4f, "scale " + i);
            // Different Euler triples can describe one rotation, and a quaternion and its negative
            // do too. The angles are therefore compared as quaternions, and a dot product near
            // either 1 or -1 counts as equal.
            Assert.True(Quaternion.Dot(Rotations.Euler(first[i].Euler), Rotations.Euler(restored[i].Euler)) is > 0.9999f or < -0.9999f, "rotation " + i);
        }

        // Zip stops at the shorter list, so without this count check missing trees at the end
        // would go unnoticed.
        Assert.Equal(crowns.Count, Crowns().Count);
        Assert.All(crowns.Zip(Crowns()), pair => Assert.True(Vector3.Distance(pair.First, pair.Second) < 1e-3f));
        Assert.Equal(seed, levels.GeneratedSeed);
        Assert.Equal(biome, LevelGenerationManager.CurrentBiome);
        Assert.Equal(start, levels.StartPosition);
        Assert.Equal(bounds.Center, levels.MapBounds.Center);
        Assert.NotNull(levels.TargetLevel);
    }

    [Fact]
    public void A_failing_island_is_retried_on_new_seeds_and_then_fails_the_manager_with_its_message()
    {
        using var world = new IslandWorld();
        LevelGeneration broken = world.Settings.Levels[0].Collection!.LevelGenerators[0]!;
        // An empty asset entry in the level's second child makes generation fail whatever the seed
        // is. Taking index 1 out of the pool as well keeps a retry from drawing that intact level
        // and succeeding.
        broken.SceneObject.Transform.GetChild(1).SceneObject.GetComponent<IslandGeneration>()!.Data.EnviromentSelection[0] = null;
        world.Settings.Levels[0].Collection!.LevelGenerators.RemoveAt(1);
        var logged = new List<string>();
        void OnLogged(LogLevel level, string text) => logged.Add(text);
        // The event is static: without the detach in the finally block, a wait that throws would
        // leave this handler collecting messages from later tests.
        Log.OnLogged += OnLogged;
        try
        {
            RootManager.StartInitializing();
            world.Host.RunUntil(() => RootManager.GetManagerState<LevelGenerationManager>() == ManagerState.Error, 3000, "manager failed");
        }
        finally
        {
            Log.OnLogged -= OnLogged;
        }

        // A lower bound, so an attempt may log the entry more than once; the exact number of
        // attempts is checked through the manager's message.
        Assert.True(logged.Count(t => t.Contains("empty entry", StringComparison.Ordinal)) >= 3, "each attempt is logged");
        Assert.Contains("could not be generated after 3 attempts", world.Root.GetManagerMessage(world.Levels), StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_attempt_takes_its_weather_along_so_the_island_that_succeeds_has_one_weather_and_one_wind()
    {
        using var world = new IslandWorld();
        world.Weather.WindEffect = IslandFixture.Template("Wind_Test");
        // With a wind chance of 1 each attempt that sets up this weather also gets a wind, so
        // whatever a failed attempt left behind would show up as a second copy at the end.
        world.Weather.PropertiesSettings.Add(new PropertiesWeather { Properties = IslandProperties.None, WeatherObject = IslandFixture.Template("Rain_Test"), WindChance = 1f });
        List<LevelGeneration?> pool = world.Settings.Levels[0].Collection!.LevelGenerators;
        pool.RemoveAt(1);
        IslandGenerationData trees = pool[0]!.SceneObject.Transform.GetChild(1).SceneObject.GetComponent<IslandGeneration>()!.Data;
        SceneObject? tree = trees.EnviromentSelection[0];
        trees.EnviromentSelection[0] = null;
        int failures = 0;
        void OnLogged(LogLevel level, string text)
        {
            // The counter rises only on matching messages, because the second operand is skipped
            // otherwise. The first failure makes it 1 and the second makes it 2, which puts the
            // tree back in time for the third attempt, the last one the manager makes before
            // giving up.
            if (text.Contains("empty entry", StringComparison.Ordinal) && ++failures == 2)
            {
                trees.EnviromentSelection[0] = tree;
            }
        }

        Log.OnLogged += OnLogged;
        try
        {
            world.Start();
        }
        finally
        {
            Log.OnLogged -= OnLogged;
        }

        var weather = RootManager.GetManager<WeatherEffectManager>();
        Assert.Equal(2, failures);
        // Single proves that no copy from the two failed attempts remains, and Same proves that
        // the survivor is the one the manager holds, not an orphan.
        Assert.Same(weather.CurrentWind, Assert.Single(IslandFixture.Copies("Wind_Test")));
        Assert.Same(weather.CurrentWeather, Assert.Single(IslandFixture.Copies("Rain_Test")));
    }

    [Fact]
    public void The_score_manager_takes_the_island_target_and_boon_packs_from_the_current_island_row()
    {
        using var world = new IslandWorld();
        world.Settings.Levels[0].NumBurnCards = 2;
        world.Start();
        var scores = RootManager.GetManager<ScoreManager>();

        // Both thresholds are inclusive. A score of 75 reaches the pack threshold and earns the
        // row's 2 packs; 75 + 74 = 149 is one short of the target, and the last point makes 150
        // and opens the way on.
        Assert.Equal(150, scores.TargetScoreForNextIsland);
        Assert.Equal(75, scores.TargetScoreForNextBurnCardPack);
        scores.ApplyScore(75, true);
        Assert.Equal(2, scores.BurnCardPackRewardCounter);
        scores.ApplyScore(74, true);
        Assert.False(scores.CanTravelToNextIsland);
        scores.ApplyScore(1, true);
        Assert.True(scores.CanTravelToNextIsland);
    }

    /// <summary>
    /// The count is the row's 2 packs plus perLoop for each loop, never below zero. Stellar in loop
    /// 0 gives 2 + 0 and 2 bonus packs, so 4; in loop 2 it gives 2 + 2 x 1 = 4 without the bonus.
    /// With -3 in loop 1 the sum is -1, which becomes 0.
    /// </summary>
    [Theory]
    [InlineData(IslandProperties.None, 1, 0, 2)]
    [InlineData(IslandProperties.Stellar, 1, 0, 4)]  // the Stellar bonus packs come before the target only
    [InlineData(IslandProperties.Stellar, 1, 2, 4)]
    [InlineData(IslandProperties.Aurora, 1, 0, 2)]
    [InlineData(IslandProperties.None, -3, 1, 0)]    // a negative count is none
    public void Boon_packs_of_a_loop_grow_with_the_row_and_a_stellar_island_adds_its_packs_before_the_target(
        IslandProperties property, int perLoop, int loop, int expected)
    {
        using var world = new IslandWorld();
        world.Settings.Levels[0].NumBurnCards = 2;
        world.Settings.Levels[0].ModifyBurnCardsPerOverscoreLoop = perLoop;
        world.Start();
        // Set after the start, so that the property under test replaces whichever one the start
        // left active.
        RootManager.GetManager<IslandPropertiesManager>().SetActiveProperty(property);

        Assert.Equal(expected, world.Levels.GetNumBurnCardsOnIsland(loop));
    }

    /// <summary>
    /// Each fault replaces one field of an otherwise valid save, so the error must come from that
    /// field's own lookup.
    /// </summary>
    [Theory]
    [InlineData("island")]
    [InlineData("biome")]
    [InlineData("level")]
    public void A_save_that_names_nothing_fails_the_load_with_a_clear_message(string fault)
    {
        using var world = new IslandWorld();
        world.Start();
        var save = world.Save();
        var table = save.LevelGenerationManager!.Value;
        var bytes = save.ByteBuffer.ToSizedArray();
        var patched = Patch(bytes, table, fault);
        world.Restart(null);
        // The running managers must be gone before the patched state is applied, since the next
        // initialization is what reads it. Applying comes after the setup call, which only names
        // the state to use next.
        RootManager.StartDestroying();
        world.Host.RunUntil(() => RootManager.IsDestroyed, 60, "destroyed");
        Ovra.Core.GameState.SetupNewGameState(Ovra.Core.GameMode.Highscore, patched);
        Ovra.Core.GameState.ApplyNextGameState();
        RootManager.StartInitializing();
        world.Host.RunUntil(() => RootManager.GetManagerState<LevelGenerationManager>() == ManagerState.Error, 600, "load failed");
        Assert.Contains("The save names", world.Root.GetManagerMessage(world.Levels), StringComparison.Ordinal);
        // The lookups have to fail before anything is placed, or a half-restored island would be
        // left behind.
        Assert.Empty(world.Levels.LevelAssets);
    }

    [Fact]
    public void A_saved_level_outside_the_allowed_ones_is_found_in_the_other_collections()
    {
        using var world = new IslandWorld();
        var other = new LevelCollection { Name = "Other" };
        LevelGeneration extra = IslandWorld.Level("Level_Elsewhere", IslandWorld.TerrainPiece("Piece_Other", 20f, 2f), IslandWorld.Scenery("Tree_Other", Vector3.One), 5, BiomeType.Temperate);
        other.LevelGenerators.Add(extra);
        // The extra level belongs to row 1 while the run is still on row 0, so a load that
        // searched just the current row's levels would not find it. The row must be in place
        // before the start.
        world.Settings.Levels[1] = new LevelSettings { Collection = other };
        world.Start();
        // Makes the foreign level the target, so that the generation below builds it and the save
        // records its id.
        world.Levels.NextIsland(extra);
        Task generation = world.Levels.GenerateLevel((int)BiomeType.Temperate, 0f, 0f, 0f);
        IslandFixture.Run(world.Host, generation);

        world.Restart(world.Save());

        // Compares references: the load has to return the very level held in the settings, not an
        // equal copy.
        Assert.Same(extra, world.Levels.TargetLevel);
    }

    /// <summary>
    /// The walk goes 2 units per ray, as 30 misses covering 60 units show. With land starting 3
    /// units to -z, the rays at 0 and -2 hit land and the one at -4 is over water; -4 + 30 gives
    /// 26. NaN stands for a case without land.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]          // the mean is over water: kept, no shore move
    [InlineData(-2000f, -60f)]           // land all the way: 30 misses end 60 units to -z
    [InlineData(-3f, 26f)]               // the third ray is the first over water: 4 to -z, then 30 back
    public void The_start_point_walks_to_the_shore_and_back(float landFrontZ, float expectedOffset)
    {
        using var world = new IslandWorld();
        var water = new SceneObject("Water") { Layer = IslandLayers.WATER_LAYER };
        // The box is 1 high and centred at -0.5, which puts the water surface at y = 0, the height
        // expected of the start point.
        water.Transform.Position = new Vector3(0f, -0.5f, 0f);
        water.AddComponent<BoxCollider>().Size = new Vector3(5000f, 1f, 5000f);
        const float MEAN_Z = 40f;
        if (!float.IsNaN(landFrontZ))
        {
            // Land from MEAN_Z + landFrontZ on towards +z.
            var ground = new SceneObject("Ground") { Layer = IslandLayers.GRASS_LAYER };
            // The box is 4000 deep, so its centre lies 2000 behind the front edge. Its top is at y
            // = 2, above the water, so a ray from above meets land first wherever there is any.
            ground.Transform.Position = new Vector3(0f, 1f, MEAN_Z + landFrontZ + 2000f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 2f, 4000f);
        }

        // The colliders were only just created and moved; the rays need their current positions.
        Physics.SyncTransforms();
        Vector3 start = LevelGenerationManager.FindStartPosition(new Vector2(5f, MEAN_Z), default, Ovra.Buildings.BuildingManager.AllSurfaces);

        Assert.Equal(new Vector3(5f, 0f, MEAN_Z + expectedOffset), start);
    }

    [Fact]
    public void Without_mass_points_the_start_point_is_the_bounds_centre()
    {
        using var world = new IslandWorld();
        var bounds = new Bounds(new Vector3(3f, 7f, -2f), new Vector3(10f, 4f, 10f));
        // The single point has weight 0, so there is no mass to average. The fallback returns the
        // whole centre of the bounds, including its height of 7, and not a point at water level.
        Vector2 mean = LevelGenerationManager.WeightedMean([(new Vector3(1f, 0f, 1f), 0f)]);
        Assert.Equal(bounds.Center, LevelGenerationManager.FindStartPosition(mean, bounds, 0));
    }

    [Fact]
    public void Generation_is_spread_over_frames_with_bounded_work_in_each()
    {
        using var world = new IslandWorld(trees: 700);
        int frames = 0;
        int most = 0;
        int before = 0;
        RootManager.StartInitializing();
        // The condition doubles as a probe: on each poll it records how many root objects were
        // added since the last one. The first poll counts from 0 and so includes objects that were
        // already there.
        world.Host.RunUntil(() =>
        {
            int now = Scene.Active!.RootObjects.Count;
            most = Math.Max(most, now - before);
            before = now;
            frames++;
            return RootManager.IsInitialized;
        }, 5000, "island generated");

        // Guards the limit below: with only a few objects, a generation that did everything in one
        // frame would pass too.
        Assert.True(world.Levels.LevelAssets.Count > 400, world.Levels.LevelAssets.Count + " objects");
        Assert.True(frames > 5, "generation took " + frames + " frames");
        Assert.True(most <= 401, "one frame created " + most + " objects");
    }

    /// <summary>
    /// ToList matters here, because a lazy query would read the scene when it is compared, after
    /// the restart, and not when it was taken.
    /// </summary>
    private static List<Vector3> Crowns() =>
        Scene.Active!.RootObjects.Where(o => o.Name == "Tree_Test").Select(o => o.Transform.GetChild(0).Position).ToList();

    /// <summary>
    /// Rebuilds a save that holds only the level manager's table, copying each field from the given
    /// table except the one the fault names.
    /// </summary>
    private static Ovra.Core.SaveLoad.GameState.SerializedGameState Patch(byte[] bytes, Ovra.Core.SaveLoad.GameState.SerializedLevelGenerationManager table, string fault)
    {
        var builder = new Google.FlatBuffers.FlatBufferBuilder(256);
        // FlatBuffers does not allow nested construction: the vector must be written before its
        // table is started, and the inner table must be ended before the outer one begins.
        var t = Ovra.Core.SaveLoad.GameState.SerializedLevelGenerationManager.CreateEnvironmentsVector(builder, []);
        Ovra.Core.SaveLoad.GameState.SerializedLevelGenerationManager.StartSerializedLevelGenerationManager(builder);
        Ovra.Core.SaveLoad.GameState.SerializedLevelGenerationManager.AddSeed(builder, table.Seed);
        Ovra.Core.SaveLoad.GameState.SerializedLevelGenerationManager.AddInstanceId(builder, fault == "level" ? 12345 : table.InstanceId);
        Ovra.Core.SaveLoad.GameState.SerializedLevelGenerationManager.AddIslandIndex(builder, fault == "island" ? 99 : table.IslandIndex);
        Ovra.Core.SaveLoad.GameState.SerializedLevelGenerationManager.AddBiomeIndex(builder, fault == "biome" ? 3 : table.BiomeIndex);
        Ovra.Core.SaveLoad.GameState.SerializedLevelGenerationManager.AddEnvironments(builder, t);
        var offset = Ovra.Core.SaveLoad.GameState.SerializedLevelGenerationManager.EndSerializedLevelGenerationManager(builder);
        Ovra.Core.SaveLoad.GameState.SerializedGameState.StartSerializedGameState(builder);
        Ovra.Core.SaveLoad.GameState.SerializedGameState.AddLevelGenerationManager(builder, offset);
        Ovra.Core.SaveLoad.GameState.SerializedGameState.FinishSerializedGameStateBuffer(builder, Ovra.Core.SaveLoad.GameState.SerializedGameState.EndSerializedGameState(builder));
        _ = bytes;
        // Reopened from the finished bytes, so the load reads it the way it would read a stored
        // save.
        return Ovra.Core.SaveLoad.GameState.SerializedGameState.GetRootAsSerializedGameState(new Google.FlatBuffers.ByteBuffer(builder.SizedByteArray()));
    }
}
