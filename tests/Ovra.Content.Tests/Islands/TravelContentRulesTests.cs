/*
 * Holds the level settings, the facade unlock batches and the credits texts against the constants
 * and tables that the travel windows are built from. A change on either side, such as an added
 * island, a longer batch or a renamed preview template, then fails here. The tests share one
 * lazily loaded database, and the credits test reads the English localization table straight from
 * disk.
 */
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Content.Templates;
using Ovra.Island.Generation;
using Ovra.UI.IslandTransitions;

namespace Ovra.Content.Tests.Islands;

/// <summary>The rules the run keeps for travel: offers of two biomes, a final reward, room for every facade, a preview for every island.</summary>
public class TravelContentRulesTests
{
    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    /// <summary>
    /// Looked up on each use, while the database behind it is loaded only once.
    /// </summary>
    private static LevelGenerationManagerSettings Settings => Content.Value.GetSingle<LevelGenerationManagerSettings>();

    [Fact]
    public void Every_island_after_the_first_can_be_offered_in_two_biomes()
    {
        LevelSettings[] rows = Settings.Levels;
        // Starts at 1 because the first island is not reached by travel and so needs no choice of
        // biomes.
        for (int i = 1; i < rows.Length; i++)
        {
            // Biomes holds bit flags, so OR-ing them gathers what the whole row offers. Two levels
            // with one biome each count as two, and so does one level that carries both flags.
            var biomes = rows[i].Collection!.LevelGenerators.Aggregate(BiomeType.None, (all, level) => all | level!.IslandSettings.Biomes);
            Assert.True(BiomeTypes.All.Count(b => (biomes & b) != 0) >= 2, $"the level collection of island {i} ({rows[i].Collection!.Name}) offers fewer than two biomes");
        }
    }

    [Fact]
    public void The_final_island_is_the_one_whose_batch_the_game_complete_window_gives_and_the_facade_window_fits_every_batch()
    {
        BuildingArtVariantUnlockBatch[] batches = Content.Value.GetSingle<BuildingManagerSettings>().ArtVariantBuildingUnlockBatches;

        // The index counts from zero: with 8 level rows, the final reward must belong to island 7.
        Assert.Equal(GameCompleteWindow.FINAL_REWARD_ISLAND_INDEX, Settings.Levels.Length - 1);
        // The inner assert fails on no batch as well as on several for the final island, and
        // returns the one it finds for the check that it unlocks something.
        Assert.NotEmpty(Assert.Single(batches, b => b.IslandIndex == GameCompleteWindow.FINAL_REWARD_ISLAND_INDEX).BuildingArtVariantUnlocks);
        Assert.All(batches, b => Assert.True(b.BuildingArtVariantUnlocks.Length <= TravelWindowsBuilder.FACADE_HEADERS,
            $"batch {b.UnlockBatchPreference} unlocks {b.BuildingArtVariantUnlocks.Length} facades; the window shows {TravelWindowsBuilder.FACADE_HEADERS}"));
        Assert.True(TravelWindowsBuilder.FACADE_HEADERS <= BoothBuilder.BOOTH_COUNT, "every facade header has a booth of its own");
    }

    [Fact]
    public void Every_island_type_and_biome_of_the_run_has_a_preview_and_the_table_starts_with_a_fallback()
    {
        // The fallback must stand at index 0, ahead of the entries for real island types.
        Assert.Equal(IslandPropertiesType.None, TravelWindowsBuilder.IslandBooths[0].Type);
        Assert.All(TravelWindowsBuilder.IslandBooths, b => Assert.True(Content.Value.Find<TemplateRecipe>(b.Template) != null, $"the preview template '{b.Template}' is missing"));
        foreach (LevelGeneration level in Settings.Levels.SelectMany(r => r.Collection!.LevelGenerators).Distinct().Select(l => l!))
        {
            // Looks for the exact type, so the fallback entry cannot hide an island type that
            // lacks its own preview.
            Assert.True(TravelWindowsBuilder.IslandBooths.Any(b => b.Type == level.IslandSettings.IslandProperties),
                $"{level.Name}'s island type {level.IslandSettings.IslandProperties} has no preview of its own");
        }

        Assert.All(Settings.Biomes, row => Assert.NotEmpty(row.LocalizedDesc));
    }

    [Fact]
    public void The_credits_name_the_game_raylib_and_the_libraries_it_uses()
    {
        string table = File.ReadAllText(Path.Combine(ContentFixture.RepositoryContent(), "StreamingAssets", "Localization", "Ovra Localization - EN.csv"));
        // Splits at the first comma only, so the text may contain commas: the line key,"a, b"
        // gives key and a, b. A repeated key makes ToDictionary throw and fails the test.
        var rows = table.Split('\n').Where(l => l.Length > 0).ToDictionary(l => l.Split(',')[0], l => l[(l.IndexOf(',') + 1)..].Trim('"'));
        // A credits key that is absent from the table throws here, so it cannot go unnoticed as an
        // empty line.
        string credits = string.Join("\n", TravelWindowsBuilder.CreditsKeys.Select(k => rows[k]));

        foreach (string name in new[] { "Ovra", "made with raylib", "Raylib-cs", "Google.FlatBuffers", ".NET" })
        {
            Assert.Contains(name, credits);
        }
    }
}
