/*
 * Equips a game scene root from the repository's real content in a headless host and checks the
 * wiring and the islands it generates. The constructor clears static state, builds the scene
 * objects and applies the settings; Dispose destroys the managers and resets that state again. The
 * generating tests start the managers and step the host until they are initialized, by which time
 * island 0 exists. Warnings and errors from the log gather in _errors, which those tests require
 * to be empty. The last test then reuses the same managers for one island after another.
 */
using System.Numerics;
using Ovra;
using Ovra.Buildings;
using Ovra.Content.Islands;
using Ovra.Content.Loading;
using Ovra.Core;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Hosting;
using Ovra.Engine.Physics;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Lighting;
using Ovra.SceneManagers;

namespace Ovra.Game.Tests.Islands;

/// <summary>The game scene's root equipped from the real content folder builds island 0 of a new game.</summary>
public sealed class IslandContentGenerationTests : IDisposable
{
    /// <summary>
    /// Loaded on first use and then shared by all tests of the class, so a test that changed an
    /// asset would affect those after it.
    /// </summary>
    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(RepositoryContent()));

    private readonly HeadlessHost _host;
    private readonly GameSceneManager _root;
    private readonly SceneObject _sun;
    private readonly List<string> _errors = new();

    public IslandContentGenerationTests()
    {
        // These tables and states are static and outlive a test, so they are cleared before any
        // scene object or manager is made.
        GuidManager.ClearTables();
        GameState.Reset();
        LevelGenerationManager.ResetProcessState();
        _host = new HeadlessHost();
        Time.Clock = new Ovra.Game.Tests.Buildings.BuildingWorld.SteppingClock();
        // Subscribed before the content is applied, so that warnings raised by the setup count as
        // well. The event is static, which is why Dispose has to unsubscribe.
        Log.OnLogged += OnLogged;
        AssetDatabase database = Content.Value;
        _root = new SceneObject("GameSceneManager").AddComponent<GameSceneManager>();
        _sun = new SceneObject("Sun");
        // The sun gets only its Light here; the setup must add the DayNightCycle and CloudCover
        // that the wiring test looks for.
        _sun.AddComponent<Light>();
        IslandSceneSetup.BuildWater();
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        Ovra.Content.Settings.GameSceneSettings.Apply(_root, database, Ovra.Game.Tests.Presentation.GameInputAsset.Load(), camera, _sun);
        _root.Volume = new SceneObject("Post Processing").AddComponent<PostProcessVolume>();
    }

    public void Dispose()
    {
        // Removed first, so messages from the teardown are no longer recorded and the static event
        // does not keep this instance alive.
        Log.OnLogged -= OnLogged;
        // The wiring test never initializes the managers, so there is nothing to destroy after it.
        // Otherwise the host must still be alive here, since destruction takes frames.
        if (RootManager.CurrentState == ManagerState.Initialized)
        {
            RootManager.StartDestroying();
            _host.RunUntil(() => RootManager.IsDestroyed, 120, "managers destroyed");
        }

        _host.Dispose();
        LevelGenerationManager.ResetProcessState();
        GameState.Reset();
    }

    [Fact]
    public void Wire_equips_the_sun_and_the_root_from_the_content()
    {
        DayNightCycle cycle = _sun.GetComponent<DayNightCycle>()!;
        Assert.Same(_sun.GetComponent<Light>(), cycle.DirectionalLight);
        Assert.Same(cycle, _root.DayNightCycle);
        Assert.Same(_sun.GetComponent<CloudCover>(), _root.CloudCover);
        Assert.Equal(IslandSceneSetup.DEFAULT_LIGHT, _root.LightSettings!.Name);
        Assert.NotNull(_root.LevelGenerationManagerSettings);
        Assert.NotNull(_root.IslandPropertiesManagerSettings);
        Assert.NotNull(_root.WeatherSettings);
    }

    [Fact]
    public void A_new_game_generates_island_0_from_the_first_collection_on_land_above_the_water()
    {
        RootManager.StartInitializing();
        _host.RunUntil(() => RootManager.IsInitialized, 3000, "island 0 generated");

        LevelGenerationManager levels = RootManager.GetManager<LevelGenerationManager>();
        Assert.True(_errors.Count == 0, string.Join("\n", _errors));
        Assert.Equal(0, levels.IslandIndex);
        Assert.Contains(levels.TargetLevel!, _root.LevelGenerationManagerSettings!.Levels[0].Collection!.LevelGenerators);
        // Biomes is a set of bit flags, so a result other than None means that the template allows
        // the biome in use.
        Assert.NotEqual(BiomeType.None, levels.TargetLevel!.IslandSettings.Biomes & LevelGenerationManager.CurrentBiome);

        // Terrain, grass and rocks were placed as scenery, and every saved object finds its template again.
        var lookup = _root.LevelGenerationManagerSettings.EnviromentReference.Select(r => ObjectNameHash.Compute(r!.Name)).ToHashSet();
        Assert.True(levels.LevelAssets.Count > 40, $"only {levels.LevelAssets.Count} environment objects");
        Assert.All(levels.LevelAssets, a => Assert.Contains(ObjectNameHash.Compute(a.Object.Name), lookup));
        foreach (string kind in new[] { "BiomeGrass", "BiomeRocks" })
        {
            // A row can cover several biomes as flags; the first one that includes the current
            // biome supplies the names to look for.
            BiomAsset row = Content.Value.Find<BiomeEnvironmentCollection>(kind)!.BiomAsset.First(r => (r.Biome & LevelGenerationManager.CurrentBiome) != 0);
            var names = row.Asset.Select(t => t!.Name).ToHashSet();
            Assert.True(levels.LevelAssets.Any(a => a.Object.ActiveSelf && names.Contains(a.Object.Name)), $"no {kind} on the island");
        }

        // Trees and flowers are buildings of the registry, made by the island, not by the player.
        BuildingManager buildings = RootManager.GetManager<BuildingManager>();
        Assert.True(buildings.Buildings.Count(b => b.Setting.IsTree) > 10, "the island has a forest of Tree buildings");
        Assert.Contains(buildings.Buildings, b => b.Setting.IsFlower);
        Assert.All(buildings.Buildings, b => Assert.False(b.PlayerPlaced));

        // The bounds cover land well inside the sea, and the camera starts over the island's side of it.
        Bounds bounds = levels.MapBounds;
        Assert.InRange(bounds.Size.X, 40f, 200f);
        Assert.InRange(bounds.Size.Z, 40f, 200f);
        // The box's own centre height stands in for Y, so only X and Z of the start position are
        // tested.
        Assert.True(bounds.Contains(new Vector3(levels.StartPosition.X, bounds.Center.Y, levels.StartPosition.Z)), $"start {levels.StartPosition} outside {bounds.Center} ± {bounds.Extents}");
        // Shifting 1 by the water layer's index turns it into a mask bit, which adds water to the
        // land surfaces the ray can hit.
        Assert.True(Physics.Raycast(new Vector3(bounds.Center.X, 200f, bounds.Center.Z), -Vector3.UnitY, out RaycastHit hit, 400f, IslandLayers.ALL_SURFACES | (1 << IslandLayers.WATER_LAYER)));
        // The middle of the box may be water, as on an island with a bay, so either land above
        // 0.04 or the water layer is accepted.
        Assert.True(hit.Point.Y > 0.04f || hit.SceneObject!.Layer == IslandLayers.WATER_LAYER);
    }

    [Fact]
    public void Every_level_template_builds_an_island_with_its_forest_and_the_markers_of_its_property()
    {
        RootManager.StartInitializing();
        _host.RunUntil(() => RootManager.IsInitialized, 3000, "island 0 generated");
        LevelGenerationManager levels = RootManager.GetManager<LevelGenerationManager>();
        BuildingManager buildings = RootManager.GetManager<BuildingManager>();
        IslandPropertiesManager properties = RootManager.GetManager<IslandPropertiesManager>();
        // A template can appear in more than one collection; Distinct has it built once.
        List<LevelGeneration> templates = _root.LevelGenerationManagerSettings!.Levels.SelectMany(r => r.Collection!.LevelGenerators).Distinct().Select(l => l!).ToList();
        for (int i = 0; i < templates.Count; i++)
        {
            LevelGeneration template = templates[i];
            BiomeType[] biomes = BiomeTypes.All.Where(b => (template.IslandSettings.Biomes & b) != 0).ToArray();
            // Templates take turns through their allowed biomes: with three of them, template 4
            // uses index 1. Not every pairing is built, and a template that allows no biome would
            // fail here with a division by zero.
            BiomeType biome = biomes[i % biomes.Length];
            // Leylines is asked first, so a template with both flags is tested as a leyline
            // island.
            IslandProperties property = template.Leylines ? IslandProperties.Leyline : template.SacredRock ? IslandProperties.SacredRock : IslandProperties.None;
            // The old buildings go first, and property, template and seed are all set before
            // GenerateLevel, which builds the island from them.
            IslandFixture.Run(_host, buildings.DestroyAllBuildings());
            properties.SetActiveProperty(property);
            levels.NextIsland(template);
            // A fixed seed for each template makes a failure repeatable.
            levels.SetSeed(1000 + i);
            IslandFixture.Run(_host, levels.GenerateLevel((int)biome, 0f, 0f, 0f));

            string island = template.Name + " in " + biome;
            // The list is not cleared between templates, but the first entry already fails the
            // test, so the island named in the message is the one that logged it.
            Assert.True(_errors.Count == 0, island + ": " + string.Join("\n", _errors));
            Assert.Equal(biome, LevelGenerationManager.CurrentBiome);
            Assert.True(buildings.Buildings.Count(b => b.Setting.IsTree) >= 15, island + " has only " + buildings.Buildings.Count(b => b.Setting.IsTree) + " trees");
            Bounds bounds = levels.MapBounds;
            Assert.True(bounds.Size.X is > 40f and < 280f && bounds.Size.Z is > 40f and < 280f, island + " has bounds " + bounds.Size);
            Assert.True(bounds.Contains(new Vector3(levels.StartPosition.X, bounds.Center.Y, levels.StartPosition.Z)), island + " starts outside its bounds");
            if (property != IslandProperties.None)
            {
                // Each marker of the island's property has become that property's building.
                string type = property == IslandProperties.Leyline ? "Leyline" : "SacredRock";
                int markers = buildings.Buildings.Count(b => b.Setting.AssetName == type);
                Assert.True(markers >= 2, island + " shows " + markers + " " + property + " buildings");
            }
        }
    }

    private void OnLogged(LogLevel level, string message)
    {
        // Relies on the log levels being ordered by severity.
        if (level >= LogLevel.Warning)
        {
            _errors.Add(level + ": " + message);
        }
    }

    private static string RepositoryContent()
    {
        // Climbs from the test's output folder to the one that holds Ovra.sln and returns its
        // content folder; Parent is null at the drive's root, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ovra.sln")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("Ovra.sln not found above " + AppContext.BaseDirectory);
    }
}
