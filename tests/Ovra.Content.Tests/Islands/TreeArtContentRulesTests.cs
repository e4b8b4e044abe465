/*
 * Checks the link between scattered plants and the buildings they become, from both ends. Starting
 * at the building types, each tree or flower type needs art for the biomes of the levels, and its
 * art must point back to that same type. Starting at the templates, each one that names a building
 * needs a collider on the building layer. Problems from both passes are collected in one list and
 * asserted together at the end.
 */
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Core.AssetManagement;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Environment;
using Ovra.Island;
using Ovra.Island.Generation;

namespace Ovra.Content.Tests.Islands;

/// <summary>Generated trees and flowers keep their biome's look: their building types carry that art, fit to stand as buildings.</summary>
public class TreeArtContentRulesTests
{
    private const string TYPES_FILE = "buildings/building-types.json";

    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    [Fact]
    public void Every_biome_a_level_uses_has_Tree_and_Flower_art_and_every_scattered_plant_can_stand_as_its_building()
    {
        AssetDatabase content = Content.Value;
        LevelGenerationManagerSettings settings = content.GetSingle<LevelGenerationManagerSettings>();
        // Rows may share a level, and Distinct keeps the same problem from being listed once per
        // row.
        List<LevelGeneration> levels = settings.Levels.SelectMany(row => row.Collection!.LevelGenerators).Distinct().Select(l => l!).ToList();
        List<BuildingSetting> plantTypes = content.GetAll<BuildingSetting>().Where(t => t.IsTree || t.IsFlower).ToList();
        // With no tree or no flower type in the content, the loop below would pass without testing
        // that kind.
        Assert.Contains(plantTypes, t => t.IsTree);
        Assert.Contains(plantTypes, t => t.IsFlower);

        var problems = new List<string>();
        foreach (BuildingSetting type in plantTypes)
        {
            string field = $"{TYPES_FILE}: '{type.AssetName}' biomeCollection";
            // A type without a collection is reported once and skipped, as the checks below all
            // read the collection.
            if (type.BiomeCollection is not { } collection)
            {
                problems.Add(field + " is not set");
                continue;
            }

            foreach (LevelGeneration level in levels)
            {
                // A level's Biomes can combine several flags, so it is split into single biomes
                // and each is looked up by itself.
                foreach (BiomeType biome in BiomeTypes.All.Where(b => (level.IslandSettings.Biomes & b) != 0))
                {
                    if (collection.GetLength(biome, false) == 0)
                    {
                        problems.Add($"{field} has no art for {biome}, which level '{level.Name}' uses");
                    }
                }
            }

            foreach (SceneObject art in Art(collection))
            {
                // Art without the reference component compares as null and is reported too, not
                // just art that points to another type.
                if (art.GetComponent<EnviromentReference>()?.BuildingReference != type)
                {
                    problems.Add($"{field} lists '{art.Name}', which the scatter does not turn into a {type.AssetName}");
                }
            }
        }

        // What a scattered plant drew is the art its building shows: it must be hit and found as a building.
        foreach (SceneObject asset in content.Templates.Values.Select(t => t.Root))
        {
            // Templates that become no building are passed over; the collider rule does not
            // concern them.
            if (asset.GetComponent<EnviromentReference>()?.BuildingReference is not { } type)
            {
                continue;
            }

            // The template's own id leads back to its content entry, which supplies the file name
            // for the message.
            string file = content.Entries.First(e => e.Guid == asset.GetComponent<PrefabWithGuid>()!.Guid).File;
            var colliders = new List<Collider>();
            asset.GetComponentsInChildren(colliders, true);
            // Colliders on the parts count as well as those on the root, and one on the building
            // layer is enough.
            if (!colliders.Any(c => c.SceneObject.Layer == BuildingManager.BUILDING_LAYER))
            {
                problems.Add($"{file}: '{asset.Name}' layer and parts' colliders: it becomes a {type.AssetName} but has no collider on the building layer");
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Yields the default art first, if set, then each biome row's normal and sandbox art. An
    /// object listed in several places is yielded each time.
    /// </summary>
    private static IEnumerable<SceneObject> Art(BiomeEnvironmentCollection collection)
    {
        if (collection.Default != null)
        {
            yield return collection.Default;
        }

        foreach (SceneObject? art in collection.BiomAsset.SelectMany(row => row.Asset.Concat(row.SandboxAsset)))
        {
            yield return art!;
        }
    }
}
