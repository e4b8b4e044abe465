/*
 * Checks the shipped sandbox content against the choices the game offers. All tests read one
 * AssetDatabase, loaded from the repository on first use, and take their settings assets from it.
 * They compare the presets with the size, type and height enums, the island templates with the
 * biomes of the window, and the toolbar with the full set of building types.
 */
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Island.Generation;
using Ovra.Sandbox;
using Ovra.UI.BuildingBar;
using Ovra.UI.General;
using Ovra.UI.MainMenus;

namespace Ovra.Content.Tests.Sandbox;

/// <summary>The rules the sandbox content keeps: a preset for every choice of the window, the toolbar's whole catalogue, its card and templates.</summary>
public class SandboxContentRulesTests
{
    /// <summary>
    /// Loaded once and shared, so tests must only read from it. If loading throws, Lazy keeps the
    /// exception and every test here fails with it.
    /// </summary>
    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    private static SandboxManagerSettings Settings => Content.Value.GetSingle<SandboxManagerSettings>();

    [Fact]
    public void Every_size_type_and_height_has_one_preset_with_generators_and_the_first_starts_a_sandbox_game()
    {
        // Load errors are checked first, because a file that failed to load would otherwise show
        // up below as a puzzling missing preset.
        Assert.True(Content.Value.Errors.Count == 0, string.Join("\n", Content.Value.Errors));
        var combinations = new HashSet<(Size, Ovra.Sandbox.Type, Height)>();
        foreach (SandboxInformation? preset in Settings.SandboxInformation)
        {
            Assert.NotNull(preset);
            Assert.True(preset.Generators.Count > 0 && preset.Generators.TrueForAll(g => g != null), preset.Name + ": every preset needs level templates");
            // Add returns false for a combination already in the set, which catches two presets
            // answering the same choice.
            Assert.True(combinations.Add((preset.Size, preset.Type, preset.Height)), preset.Name + " repeats another preset's choice");
        }

        // No combination repeats, so reaching the product of the three enum counts means that each
        // one has a preset. With 3 sizes, 2 types and 2 heights it would take 12. A new enum value
        // therefore calls for new presets.
        Assert.Equal(Enum.GetValues<Size>().Length * Enum.GetValues<Ovra.Sandbox.Type>().Length * Enum.GetValues<Height>().Length, combinations.Count);
        Assert.NotNull(Settings.SandboxInformation[0]!.Generators[0]);
    }

    [Fact]
    public void Every_template_of_every_preset_has_something_to_place_in_every_biome_the_window_offers()
    {
        foreach ((_, int index) in SandboxWindowBuilder.BiomeRow)
        {
            BiomeType biome = SandboxIslandGenerationWindow.BiomeOfIndex(index);
            Assert.True(Content.Value.GetSingle<LevelGenerationManagerSettings>().Biomes.Any(b => b.Name == biome.ToString()), biome + " has no biome settings, so its saves would not load");
            // Presets may share a template, so Distinct checks each one once per biome.
            foreach (LevelGeneration level in Settings.SandboxInformation.SelectMany(p => p!.Generators).Distinct().Select(l => l!))
            {
                var generators = new List<IslandGeneration>();
                level.SceneObject.GetComponentsInChildren(generators, true);
                foreach (IslandGeneration generator in generators)
                {
                    BiomeEnvironmentCollection? collection = generator.Data.BiomeEnvironmentCollection;
                    // Any one of three sources is enough: the generator's own selection, entries
                    // for this biome in its collection, or the collection's default. Without a
                    // collection the last two count as false, since comparing null with 0 gives
                    // false.
                    bool served = generator.Data.EnviromentSelection.Count > 0 || collection?.GetLength(biome, false) > 0 || collection?.Default != null;
                    Assert.True(served, $"{level.Name}/{generator.Name} has nothing to place in {biome}");
                }
            }
        }
    }

    [Fact]
    public void The_sandbox_has_its_demolish_card_lava_effect_ring_window_link_and_extra_scatter()
    {
        Assert.NotNull(Settings.DemolishToolSandbox);
        // The sandbox demolish card must give back no score.
        Assert.Equal(0f, Settings.DemolishToolSandbox!.ScoreReturnAmount);
        Assert.NotNull(Settings.LavaEffect);
        Assert.NotNull(Settings.IslandGenerationWindowLink);
        Assert.NotNull(Settings.DemolishFloatingLoaderPrefab!.Root.GetComponentInChildren<MobileDemolishLoader>(true));
        LevelGenerationManagerSettings levels = Content.Value.GetSingle<LevelGenerationManagerSettings>();
        Assert.All(new[] { levels.SandboxTrees, levels.SandboxFlowers, levels.SandboxGrass }, g => Assert.NotNull(g));
    }

    [Fact]
    public void The_sandbox_toolbar_lists_every_building_type_once()
    {
        List<BuildingSetting?> listed = Content.Value.GetSingle<BuildingBarSandboxSettings>().SandBoxBuildings;
        // Null entries are ruled out first; the checks for repeats and for missing types then work
        // on real assets.
        Assert.All(listed, t => Assert.NotNull(t));
        Assert.Equal(listed.Count, listed.Distinct().Count());
        // The reverse check: every building type in the database must be listed, so adding a type
        // to the content also means adding it to the toolbar.
        var missing = Content.Value.GetAll<BuildingSetting>().Where(t => !listed.Contains(t)).Select(t => t.AssetName).ToList();
        Assert.True(missing.Count == 0, "the sandbox toolbar lacks " + string.Join(", ", missing));
    }
}
