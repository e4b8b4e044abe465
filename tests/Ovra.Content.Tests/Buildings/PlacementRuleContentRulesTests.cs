/*
 * Loads building content and gathers each broken placement rule as one line of text, so a failing
 * run shows the whole list at once. Both tests go through Failures: one expects an empty list for
 * the repository content, the other feeds it a small broken catalogue and compares the exact lines
 * in order. Failures scans the building types first and the overlap rules second, and FileOf
 * supplies the file name that opens each line.
 */
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Tools;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Content.Tests.Buildings;

/// <summary>
/// A type the player can place must list the ground and overlap rules, and the overlap rule must see the building
/// layer: without them the tool accepts a building inside another.
/// </summary>
public class PlacementRuleContentRulesTests
{
    private const int BUILDING_LAYER = 6;

    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    [Fact]
    public void Every_player_placeable_type_lists_the_ground_and_overlap_rules()
    {
        List<string> failures = Failures(Content.Value);

        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // With no placeable type the scan would have nothing to report, and the assertion above
        // would pass on empty content.
        Assert.Contains(Content.Value.GetAll<BuildingSetting>(), t => t.CanBePlayerPlaced);
    }

    [Fact]
    public void A_type_without_rules_or_with_a_blind_overlap_rule_is_reported_with_file_and_field()
    {
        using var folder = new ContentFixture()
            .Write("buildings/huts.json", """
                [
                  { "kind": "ValidateAgainstBuildings", "guid": "0000000000000000000000000000a001", "name": "BlindOverlap", "data": { "buildingMask": 1 } },
                  { "kind": "BuildingSetting", "guid": "0000000000000000000000000000a002", "name": "Hut", "data": { "canBePlayerPlaced": true } },
                  { "kind": "BuildingSetting", "guid": "0000000000000000000000000000a003", "name": "Shed",
                    "data": { "canBePlayerPlaced": true, "placementRules": [ "0000000000000000000000000000a001" ] } },
                  { "kind": "BuildingSetting", "guid": "0000000000000000000000000000a004", "name": "Reef", "data": { "canBePlayerPlaced": false } }
                ]
                """);

        List<string> failures = Failures(AssetDatabase.Load(folder.Root));

        // Hut lists no rules and gets two lines. Shed lists the overlap rule, so it lacks just the
        // ground rule. Reef is not placeable and is skipped. The blind rule comes last because
        // rules are scanned after types.
        Assert.Equal(
            new[]
            {
                "buildings/huts.json: Hut.placementRules: lacks ValidateGrounded",
                "buildings/huts.json: Hut.placementRules: lacks ValidateAgainstBuildings",
                "buildings/huts.json: Shed.placementRules: lacks ValidateGrounded",
                "buildings/huts.json: BlindOverlap.buildingMask: does not hold the building layer 6",
            },
            failures);
    }

    private static List<string> Failures(AssetDatabase db)
    {
        var failures = new List<string>();
        foreach (BuildingSetting type in db.GetAll<BuildingSetting>())
        {
            // A wall is laid along the path its own rule drapes over the terrain and routes around buildings.
            if (!type.CanBePlayerPlaced || type.PlacementRules.Any(r => r is ValidateWall))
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
        }

        foreach (ValidateAgainstBuildings overlap in db.GetAll<ValidateAgainstBuildings>())
        {
            // The mask holds one bit per layer: layer 6 is 1 << 6 = 64, so the fixture's mask of 1
            // gives 1 & 64 = 0 and is reported. A rule is checked here whether or not a type lists
            // it.
            if ((overlap.BuildingMask & (1 << BUILDING_LAYER)) == 0)
            {
                failures.Add($"{FileOf(db, overlap)}: {overlap.Name}.buildingMask: does not hold the building layer {BUILDING_LAYER}");
            }
        }

        return failures;
    }

    /// <summary>
    /// Backslashes become slashes so the expected lines match on Windows too; an asset without an
    /// entry still gets a readable line.
    /// </summary>
    private static string FileOf(AssetDatabase db, object asset) => db.EntryOf(asset)?.File.Replace('\\', '/') ?? "(unknown file)";
}
