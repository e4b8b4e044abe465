using System.Numerics;
using Ovra.Buildings;
using Ovra.Code.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Physics;
using Ovra.Game.Tests.TestGame;
using Ovra.Island.Generation;

namespace Ovra.Game.Tests.Buildings.PropertyBuildings;

/// <summary>Lava islands of the run, generated in the game booted from the content, start with their spirits.</summary>
public sealed class LavaIslandGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const int GENERATION_FRAMES = 3000;
    private const string HOUSE = "Cottage";

    private readonly TestGame.TestGame _game = fixture.Game;

    private static SpiritManager Spirits => RootManager.GetManager<SpiritManager>();

    [GameFact]
    public void Every_Lava_level_of_the_run_generates_with_a_spirit_on_each_of_its_marked_buildings_and_keeps_them_through_a_continue()
    {
        _game.StartNewHighScoreGame();
        List<LevelGeneration> lava = _game.Levels.Settings.Levels.SelectMany(row => row.Collection!.LevelGenerators).Distinct()
            .Where(l => (l!.IslandSettings.Biomes & BiomeType.Lava) != 0).Select(l => l!).ToList();
        Assert.NotEmpty(lava);

        // One island after another in the same game, as travel does: the spirits of the last one go with it.
        // Backwards, so that the house below goes on the first Lava level, whose free ground lies clear of the toolbar.
        foreach (LevelGeneration level in Enumerable.Reverse(lava))
        {
            GenerateLava(level);
            Assert.Equal(BiomeType.Lava, LevelGenerationManager.CurrentBiome);
            List<Building> carriers = _game.Buildings.Buildings.Where(b => b.ArtInstance.GetComponentInChildren<AddSpirit>(true) != null).ToList();
            Assert.True(carriers.Count > 0, level.Name + " raised no building that carries a spirit");
            Assert.Equal(carriers.Count, Spirits.Spirits.Count);
            Assert.All(carriers, b => Assert.Equal(1, Spirits.CountSpirits(b)));
            Assert.All(Spirits.Spirits, s => Assert.True(s.SpiritArt.ActiveInHierarchy, "a spirit on a standing building is hidden"));
        }

        // A house beside a stone scores from it and takes its spirit.
        Building stone = _game.Buildings.Buildings.First(b => b.ArtInstance.GetComponentInChildren<AddSpirit>(true) != null);
        Spirit spirit = Spirits.Spirits.First(s => s.Target == stone);
        Vector3 ground = _game.FindGroundPoint();
        _game.OnMainLoop(() =>
        {
            stone.Transform.Position = ground + new Vector3(0f, 0f, 4f);
            Physics.SyncTransforms();
        });
        Assert.True(_game.Place(HOUSE, ground), string.Join("\n", _game.Errors));
        Building house = _game.Buildings.GetLastBuilding()!;
        Assert.Same(house, spirit.Target);
        Assert.Same(stone, spirit.PrevBuilding);

        int spirits = Spirits.Spirits.Count;
        _game.SaveAndContinue();
        Assert.Equal(spirits, Spirits.Spirits.Count);
        Assert.Single(Spirits.Spirits, s => ReferenceEquals(s.Target.Setting, house.Setting) && s.PrevBuilding?.ArtInstance.GetComponentInChildren<AddSpirit>(true) != null);
        Assert.Empty(_game.Errors);
    }

    private void GenerateLava(LevelGeneration level)
    {
        _game.OnMainLoop(() =>
        {
            RootManager.GetManager<IslandPropertiesBuildingManager>().CleanUp();
            Spirits.Cleanup();
            RootManager.GetManager<LanternManager>().CleanUp();
        });
        Run(_game.Buildings.DestroyAllBuildings);
        _game.OnMainLoop(() => _game.Levels.NextIsland(level));
        Run(() => _game.Levels.GenerateLevel(-1, 0f, 0f, 0f));
        _game.Run(2);
    }

    /// <summary>Starts game work on the main loop and runs frames until it is done.</summary>
    private void Run(Func<Task> work)
    {
        Task? task = null;
        _game.OnMainLoop(() => task = work());
        _game.Host.RunUntil(() => task!.IsCompleted, GENERATION_FRAMES, "the work finished");
        task!.GetAwaiter().GetResult();
    }
}
