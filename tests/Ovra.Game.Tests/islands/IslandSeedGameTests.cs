/*
 * Generates levels twice with the same seed on a booted game, once quietly and once while a
 * component draws from the engine's random generator on its updates, and requires identical
 * results. Generate turns the island into text, so one string comparison covers objects,
 * buildings, bounds, biome and start point. OnLoop starts asynchronous work on the game's main
 * loop and steps the host until it ends.
 */
using System.Globalization;
using System.Text;
using Ovra.Buildings;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.TestGame;
using Ovra.Island.Generation;

namespace Ovra.Game.Tests.Islands;

/// <summary>The same level and seed give the same island on the booted game, whatever else runs during its frames.</summary>
public sealed class IslandSeedGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const int GENERATION_FRAMES = 3000;

    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void An_island_depends_only_on_its_level_and_seed_not_on_other_draws_from_the_engine_generator_meanwhile()
    {
        (string Level, int Seed)[] cases = [("Level_Shoals_01", 20261227), ("Level_Forest_01", 7), ("Level_Meadow_01", -123456789)];
        foreach ((string level, int seed) in cases)
        {
            string quiet = Generate(level, seed);

            // Sounds, ambience and spirits draw from the engine generator on frames of their own timing.
            var drawer = new SceneObject("Drawer").AddComponent<EngineRandomDrawer>();
            string busy = Generate(level, seed);
            // The drawer goes before the next case, whose quiet run must have no extra draws.
            SceneObject.DestroyImmediate(drawer.SceneObject);

            // Guards the comparison: had the drawer hardly run, equal islands would prove nothing
            // about outside draws.
            Assert.True(drawer.Draws > 10, "the drawer ran on " + drawer.Draws + " frames");
            Assert.Equal(quiet, busy);
        }

        Assert.Empty(_game.Errors);
    }

    /// <summary>Every saved object, building, the bounds and the start point of the generated island, as text.</summary>
    private string Generate(string levelName, int seed)
    {
        // First throws when no level carries this name, so a renamed level fails here and not as
        // an empty island.
        LevelGeneration template = _game.Levels.Settings.Levels.SelectMany(r => r.Collection!.LevelGenerators).OfType<LevelGeneration>().First(l => l.Name == levelName);
        // The text lists every building, so those left from the previous run must go before the
        // next island is made.
        OnLoop(_game.Buildings.DestroyAllBuildings);
        _game.Levels.NextIsland(template);
        _game.Levels.SetSeed(seed);
        OnLoop(() => _game.Levels.GenerateLevel(-1, 0f, 0f, 0f));

        var island = new StringBuilder();
        island.Append(CultureInfo.InvariantCulture, $"{LevelGenerationManager.CurrentBiome} {_game.Levels.MapBounds.Center} {_game.Levels.MapBounds.Size} {_game.Levels.StartPosition}\n");
        foreach ((SceneObject obj, bool submerged) in _game.Levels.LevelAssets)
        {
            Transform t = obj.Transform;
            // The round-trip format keeps small differences in position or scale from being
            // rounded away.
            island.Append(CultureInfo.InvariantCulture, $"{obj.Name} {obj.ActiveSelf} {submerged} {t.Position:R} {t.Rotation:R} {t.LocalScale:R}\n");
        }

        foreach (Building building in _game.Buildings.Buildings)
        {
            Transform t = building.Transform;
            island.Append(CultureInfo.InvariantCulture, $"{((DataAsset)building.Setting).Name} {t.Position:R} {t.Rotation:R} {t.LocalScale:R}\n");
        }

        // Two empty islands would compare equal, so at least 11 objects are demanded.
        Assert.True(_game.Levels.LevelAssets.Count > 10, levelName + " made only " + _game.Levels.LevelAssets.Count + " objects");
        return island.ToString();
    }

    /// <summary>
    /// The callback must have assigned the task before the predicate first reads it, since the
    /// predicate does not check for null. GetResult then surfaces any exception from the work.
    /// </summary>
    private void OnLoop(Func<Task> work)
    {
        Task? task = null;
        _game.OnMainLoop(() => task = work());
        _game.Host.RunUntil(() => task!.IsCompleted, GENERATION_FRAMES, "the work finished");
        task!.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Discards each value drawn: only the shift in the generator's state matters, and Draws proves
    /// that it happened.
    /// </summary>
    private sealed class EngineRandomDrawer : Component
    {
        public int Draws { get; private set; }

        protected override void Update()
        {
            _ = GlobalRandom.Value;
            Draws++;
        }
    }
}
