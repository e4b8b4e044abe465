using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Content.Templates;
using Ovra.Engine.Scenes;
using Ovra.Tools;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Content.Tests.Buildings;

/// <summary>
/// A type the player can place must list the ground and overlap rules, its art must carry ground probes and the
/// overlap rule must see the building layer: without them the tool accepts a building inside another or over the sea.
/// </summary>
public class PlacementRuleContentRulesTests
{
    private const int BUILDING_LAYER = 6;

    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    [Fact]
    public void Every_player_placeable_type_lists_the_ground_and_overlap_rules_and_its_art_has_ground_probes()
    {
        List<string> failures = Failures(Content.Value);

        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.Contains(Content.Value.GetAll<BuildingSetting>(), t => t.CanBePlayerPlaced);
    }

    [Fact]
    public void A_type_without_rules_or_probes_or_with_a_blind_overlap_rule_is_reported_with_file_and_field()
    {
        using var folder = new ContentFixture()
            .Write("buildings/huts.json", """
                [
                  { "kind": "ValidateAgainstBuildings", "guid": "0000000000000000000000000000a001", "name": "BlindOverlap", "data": { "buildingMask": 1 } },
                  { "kind": "BuildingSetting", "guid": "0000000000000000000000000000a002", "name": "Hut", "data": { "canBePlayerPlaced": true } },
                  { "kind": "TemplateRecipe", "guid": "0000000000000000000000000000a005", "name": "Shed_01",
                    "data": { "layer": 6, "parts": [ { "name": "Body", "shapes": [ { "$type": "Box", "size": "1, 1, 1", "color": "#806040" } ] } ] } },
                  { "kind": "BuildingSetting", "guid": "0000000000000000000000000000a003", "name": "Shed",
                    "data": { "canBePlayerPlaced": true, "artPrefabs": [ "0000000000000000000000000000a005" ], "placementRules": [ "0000000000000000000000000000a001" ] } },
                  { "kind": "BuildingSetting", "guid": "0000000000000000000000000000a004", "name": "Reef", "data": { "canBePlayerPlaced": false } }
                ]
                """);

        List<string> failures = Failures(AssetDatabase.Load(folder.Root));

        Assert.Equal(
            new[]
            {
                "buildings/huts.json: Hut.placementRules: lacks ValidateGrounded",
                "buildings/huts.json: Hut.placementRules: lacks ValidateAgainstBuildings",
                "buildings/huts.json: Shed.placementRules: lacks ValidateGrounded",
                "buildings/huts.json: Shed_01.markers: no GroundPoint, so the ground rule finds nothing to test",
                "buildings/huts.json: BlindOverlap.buildingMask: does not hold the building layer 6",
            },
            failures);
    }

    private static List<string> Failures(AssetDatabase db)
    {
        var failures = new List<string>();
        foreach (BuildingSetting type in db.GetAll<BuildingSetting>())
        {
            if (!type.CanBePlayerPlaced)
            {
                continue;
            }

            string file = FileOf(db, type);
            if (!type.PlacementRules.Any(r => r is ValidateGrounded))
            {
                failures.Add($"{file}: {type.AssetName}.placementRules: lacks {nameof(ValidateGrounded)}");
            }

            if (!type.PlacementRules.Any(r => r is ValidateAgainstBuildings))
            {
                failures.Add($"{file}: {type.AssetName}.placementRules: lacks {nameof(ValidateAgainstBuildings)}");
            }

            foreach (SceneObject art in type.ArtPrefabs)
            {
                var probes = new List<GroundPoint>();
                art.GetComponentsInChildren(probes, includeInactive: true);
                if (probes.Count == 0)
                {
                    failures.Add($"{FileOf(db, db.Find<TemplateRecipe>(art.Name) ?? (object)art)}: {art.Name}.markers: no GroundPoint, so the ground rule finds nothing to test");
                }
            }
        }

        foreach (ValidateAgainstBuildings overlap in db.GetAll<ValidateAgainstBuildings>())
        {
            if ((overlap.BuildingMask & (1 << BUILDING_LAYER)) == 0)
            {
                failures.Add($"{FileOf(db, overlap)}: {overlap.Name}.buildingMask: does not hold the building layer {BUILDING_LAYER}");
            }
        }

        return failures;
    }

    private static string FileOf(AssetDatabase db, object asset) => db.EntryOf(asset)?.File.Replace('\\', '/') ?? "(unknown file)";
}
