/*
 * Loads the repository's content once and checks the building packs against the levels, biomes and
 * building types they depend on. Settings and Ordinary are the views of that shared database from
 * which the tests start; Ordinary leaves out the expansion packs and those tied to an island
 * property, which have rules of their own. Some tests gather failures into a list and report them
 * together, while the others assert on each item. Nothing here changes the database, so the tests
 * can run in any order.
 */
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.Content.Islands;
using Ovra.Content.Loading;
using Ovra.Content.Templates;
using Ovra.Core.AssetManagement;
using Ovra.Island.Generation;

namespace Ovra.Content.Tests.Validation;

/// <summary>The building packs: counts of each kind, a first offer on every island, chains through required types, and pool values on every type a pack grants.</summary>
public sealed class BuildingPackContentRules
{
    private static readonly AssetDatabase Db = AssetDatabase.Load(ContentFixture.RepositoryContent());

    private static BuildingRewardManagerSettings Settings => Db.GetSingle<BuildingRewardManagerSettings>();

    /// <summary>
    /// Evaluated anew on each use. A pack is ordinary only if both conditions hold: it is no
    /// expansion and has no island property.
    /// </summary>
    private static IEnumerable<BuildingPack> Ordinary => Settings.BuildingPacks.Where(static p => !p.IsExpansionPack && p.IslandPropertiesType == IslandPropertiesType.None);

    [Fact]
    public void The_pack_set_has_its_kinds_in_number_and_every_pack_is_shown_and_named()
    {
        BuildingPack[] packs = Settings.BuildingPacks;
        Assert.InRange(Ordinary.Count(), 16, 20);
        Assert.InRange(packs.Count(static p => p.IsExpansionPack), 6, 8);
        // The first-offer test subtracts 1 from this threshold to get its slack, which must not
        // fall below zero.
        Assert.True(Settings.MaxToleranceThreshold >= 1);
        // Fails if the same pack is listed twice.
        Assert.Equal(packs.Length, packs.Distinct().Count());
        Assert.All(packs, p =>
        {
            Assert.True(p.Buildings.Length is >= 1 and <= 3, p.Name + " holds " + p.Buildings.Length + " buildings");
            Assert.True(p.PhotoboothAsset != null, p.Name + " has no preview template");
            Assert.False(string.IsNullOrEmpty(p.PackName.Key), p.Name + " has no name");
            Assert.All(p.Buildings, b => Assert.True(b.CanBePlayerPlaced, p.Name + " grants " + b.AssetName + ", which the player cannot place"));
        });
    }

    [Fact]
    public void Every_pack_pictures_its_own_buildings_and_no_two_packs_share_a_picture()
    {
        var failures = new List<string>();
        var shownBy = new Dictionary<string, string>();
        foreach (BuildingPack pack in Settings.BuildingPacks)
        {
            string field = Db.EntryOf(pack)!.File + ": " + pack.Name + ".photoboothAsset";
            AssetGuid? picture = pack.PhotoboothAsset?.GetComponent<PrefabWithGuid>()?.Guid;
            // A missing preview, a preview without an id and an id that belongs to something other
            // than a PackBoothAsset all end here. The pack is then skipped, as there is no picture
            // to compare.
            if (picture is not { } guid || Db.Get<PackBoothAsset>(guid) is not { } booth)
            {
                failures.Add(field + " is not a PackBooth");
                continue;
            }

            // One picture per pack entry, showing art of that very building type, in the pack's order.
            string[] shown = booth.Buildings.Select(static r => r.Guid.ToString()).ToArray();
            // The lengths must be compared first because Zip stops at the shorter side: a pack of
            // three buildings with a picture of two would otherwise pass.
            bool own = shown.Length == pack.Buildings.Length
                && pack.Buildings.Zip(shown).All(static e => e.First.ArtPrefabs.Any(a => a.GetComponent<PrefabWithGuid>()?.Guid.ToString() == e.Second));
            if (!own)
            {
                failures.Add(field + " (" + booth.Name + ") shows " + string.Join(", ", booth.Buildings.Select(static r => r.Name)) + ", not the pack's " + string.Join(", ", pack.Buildings.Select(static b => b.AssetName)));
            }

            // Sorted, so that two pictures showing the same art in a different order produce the
            // same key.
            string key = string.Join(",", shown.Order(StringComparer.Ordinal));
            // One dictionary holds two kinds of key: the picture's own id, and the list of art it
            // shows. The bar after the id keeps them apart, since the list for a single building
            // is also just one id. The first lookup catches a shared asset, the second a different
            // asset with the same content.
            if (shownBy.TryGetValue(guid + "|", out string? twin) || shownBy.TryGetValue(key, out twin))
            {
                failures.Add(field + " shows the same picture as " + twin);
            }

            shownBy[guid + "|"] = pack.Name;
            shownBy[key] = pack.Name;
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Every_island_property_the_levels_use_has_one_property_pack()
    {
        // None stands for an island without a property, and Submerge is exempt from needing a
        // pack.
        IEnumerable<IslandPropertiesType> used = Db.GetAll<LevelTemplateAsset>()
            .Select(static l => l.IslandSettings.IslandProperties)
            .Where(static p => p is not IslandPropertiesType.None and not IslandPropertiesType.Submerge)
            .Distinct();

        // Exactly one: a property with no pack fails, and so does one with two.
        Assert.All(used, property => Assert.Single(Settings.BuildingPacks, p => p.IslandPropertiesType == property));
    }

    [Fact]
    public void Every_level_and_biome_offers_at_least_two_packs_before_anything_is_granted()
    {
        // With a threshold of 1 the slack is 0 and only packs that need nothing count; with 3, a
        // pack may still lack 2 and be offered.
        int slack = Settings.MaxToleranceThreshold - 1;
        var failures = new List<string>();
        foreach (LevelTemplateAsset level in Db.GetAll<LevelTemplateAsset>())
        {
            // None has to be left out because HasFlag returns true for a zero value, whatever the
            // flags are.
            foreach (BiomeType biome in Enum.GetValues<BiomeType>().Where(b => b != BiomeType.None && level.IslandSettings.Biomes.HasFlag(b)))
            {
                // Nothing has been unlocked at this point, so each need, less the slack, must
                // already be zero or below.
                int valid = Ordinary.Count(p => level.IslandSettings.IsPackValid(p.IslandRequirements, biome)
                    && p.NumNeededFromRequiredUnlockedBuildingTypes - slack <= 0
                    && p.NumPreviousUnlockedPacksNeeded - slack <= 0);
                if (valid < 2)
                {
                    failures.Add(level.Name + " in " + biome + ": " + valid);
                }
            }
        }

        Assert.True(failures.Count == 0, "Too few first packs: " + string.Join(", ", failures));
    }

    [Fact]
    public void Required_types_are_granted_by_another_pack_and_can_be_met()
    {
        Assert.All(Ordinary, p =>
        {
            // A pack that needs more types than it lists could never become available.
            Assert.True(p.NumNeededFromRequiredUnlockedBuildingTypes <= p.RequiredUnlockedBuildingTypes.Length, p.Name + " needs more types than it lists");
            // The type must come from a different pack, because a pack cannot unlock itself. Any
            // pack may be that source, not just an ordinary one.
            Assert.All(p.RequiredUnlockedBuildingTypes, t => Assert.Contains(Settings.BuildingPacks, o => o != p && o.Buildings.Contains(t)));
        });
    }

    [Fact]
    public void Every_type_a_pack_grants_has_pool_values_and_dependencies_on_granted_types()
    {
        // Expansion and property packs are included here, and a type granted by several packs is
        // checked once.
        var granted = Settings.BuildingPacks.SelectMany(static p => p.Buildings).Distinct().ToList();
        Assert.All(granted, t =>
        {
            // The unlock amount must be positive, whereas the shuffle amount below may be zero.
            Assert.True(t.UnlockAddNumBuildingsToPool > 0, t.AssetName + " never joins the random pool");
            Assert.True(t.ShuffleAddNumBuildingsToPool >= 0, t.AssetName + " has a negative shuffle amount");
            Assert.All(t.RandomPoolDependencies, d =>
            {
                Assert.NotNull(d.Building);
                Assert.True(d.RelationAmount >= 0f);
            });
        });
        Assert.True(Db.GetAll<BuildingSetting>().Count >= 30, "the catalogue holds " + Db.GetAll<BuildingSetting>().Count + " types");
    }
}
