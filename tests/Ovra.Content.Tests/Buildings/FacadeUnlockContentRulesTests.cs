/*
 * Checks the unlock batches in the content's single BuildingManagerSettings against its building
 * types, the preference keys and the English table. The content is loaded once, on first use, and
 * only read afterwards.
 */
using System.Text.RegularExpressions;
using Ovra.Buildings;
using Ovra.Content.Loading;

namespace Ovra.Content.Tests.Buildings;

/// <summary>The rules the art-variant unlock batches of the registry's settings must keep.</summary>
public class FacadeUnlockContentRulesTests
{
    /// <summary>
    /// The upper bound for a batch's island index; the constant below is the index at least one
    /// batch must have. With both at 19, indexes 0 to 19 pass and 20 fails.
    /// </summary>
    private const int LAST_ISLAND_INDEX = 19;
    private const int FINAL_ISLAND_INDEX = 19;

    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    private static BuildingArtVariantUnlockBatch[] Batches => Content.Value.GetSingle<BuildingManagerSettings>().ArtVariantBuildingUnlockBatches;

    [Fact]
    public void Every_facade_is_unlocked_by_exactly_one_batch_and_the_final_island_has_one()
    {
        // Flattened over the batches, so the duplicate check below also finds a type unlocked by
        // two different batches.
        var unlocked = Batches.SelectMany(b => b.BuildingArtVariantUnlocks).Select(u => u.Building).ToList();

        Assert.Contains(Batches, b => b.IslandIndex == FINAL_ISLAND_INDEX);
        Assert.All(Batches, b => Assert.InRange(b.IslandIndex, 0, LAST_ISLAND_INDEX));
        Assert.All(Batches, b => Assert.NotEmpty(b.BuildingArtVariantUnlocks));
        // The pattern is false for null, so an unlock without a building fails here too.
        Assert.All(unlocked, t => Assert.True(t is { HaveFacadeVariation: true }, $"{t?.AssetName} is unlocked but has no facade"));
        Assert.Equal(unlocked.Count, unlocked.Distinct().Count());
        // The other direction: with the duplicate check above, each type with a facade is in
        // exactly one batch.
        foreach (BuildingSetting type in Content.Value.GetAll<BuildingSetting>().Where(t => t.HaveFacadeVariation))
        {
            Assert.True(unlocked.Contains(type), $"{type.AssetName}'s facade is in no batch, so it can never be unlocked");
        }
    }

    [Fact]
    public void Batch_keys_are_unique_preference_keys_clashing_with_no_other_key()
    {
        var keys = Batches.Select(b => b.UnlockBatchPreference).ToList();
        var typeNames = Content.Value.GetAll<BuildingSetting>().Select(t => t.AssetName).ToList();

        Assert.All(keys, k => Assert.Matches(new Regex("^[A-Za-z0-9_]+$"), k));
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.All(keys, k => Assert.DoesNotContain(k, PreferenceKeys.Fixed));
        // Type names are held to the same key format, so a batch key may not equal one of them
        // either.
        Assert.All(keys, k => Assert.DoesNotContain(k, typeNames));
    }

    [Fact]
    public void Every_batch_has_its_text_and_a_photo_booth_per_unlock()
    {
        string table = File.ReadAllText(Path.Combine(ContentFixture.RepositoryContent(), "StreamingAssets", "Localization", "Ovra Localization - EN.csv"));
        var keys = table.Split('\n').Where(l => l.Length > 0).Select(l => l.Split(',')[0]).ToHashSet();

        foreach (BuildingArtVariantUnlockBatch batch in Batches)
        {
            Assert.Contains(batch.UnlockText.Key, keys);
            // Assert.All passes on an empty list; that a batch has unlocks at all is checked by
            // the first test.
            Assert.All(batch.BuildingArtVariantUnlocks, u => Assert.NotNull(u.PhotoBooth));
        }
    }
}
