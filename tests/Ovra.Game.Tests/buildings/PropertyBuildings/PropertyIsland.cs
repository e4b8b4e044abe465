using System.Numerics;
using Ovra.Buildings;
using Ovra.Code.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Physics;
using Ovra.Island;
using Ovra.Island.Generation;

namespace Ovra.Game.Tests.Buildings.PropertyBuildings;

/// <summary>Booted-game steps for the island-property tests: leaving for an island with a property, and moving a building beside a free spot.</summary>
internal static class PropertyIsland
{
    /// <summary>Leaves the island as travel does (property buildings, spirits and lanterns clean up, the buildings go) and generates one with the property.</summary>
    public static void TravelTo(TestGame.TestGame game, IslandProperties property)
    {
        LevelGenerationManager levels = game.Levels;
        LevelGeneration template = levels.Settings.Levels.SelectMany(r => r.Collection!.LevelGenerators)
            .First(l => property == IslandProperties.Leyline ? l!.Leylines : l!.SacredRock)!;
        BiomeType biome = BiomeTypes.All.First(b => (template.IslandSettings.Biomes & b) != 0);
        game.OnMainLoop(() =>
        {
            RootManager.GetManager<IslandPropertiesBuildingManager>().CleanUp();
            RootManager.GetManager<SpiritManager>().Cleanup();
            RootManager.GetManager<LanternManager>().CleanUp();
        });
        Run(game, game.Buildings.DestroyAllBuildings());
        game.OnMainLoop(() =>
        {
            RootManager.GetManager<IslandPropertiesManager>().SetActiveProperty(property);
            levels.NextIsland(template);
            levels.SetSeed(4242);
        });
        Run(game, levels.GenerateLevel((int)biome, 0f, 0f, 0f));
        game.Run(2);
    }

    /// <summary>Moves a building so its art's origin stands <paramref name="offset"/> from a free ground point, and gives that point.</summary>
    public static Vector3 StandBesideFreeGround(TestGame.TestGame game, Building building, Vector3 offset)
    {
        Vector3 ground = game.FindGroundPoint();
        building.Transform.Position = ground + offset;
        Physics.SyncTransforms();
        return ground;
    }

    private static void Run(TestGame.TestGame game, Task task)
    {
        game.Host.RunUntil(() => task.IsCompleted, 20000, "the island work finished");
        task.GetAwaiter().GetResult();
    }
}
