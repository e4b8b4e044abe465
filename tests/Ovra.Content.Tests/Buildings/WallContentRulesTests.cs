/*
 * Runs WallContentCheck over two databases: the repository content, which must give no errors, and
 * a fixture with two faulty wall types, which must give an exact list. The check writes its
 * findings into a list the caller passes in, so each test creates its own and reads it afterwards.
 * The first test also asks for things around the wall itself, such as a building pack that holds
 * it.
 */
using Ovra.Buildings;
using Ovra.Content.Art.Walls;
using Ovra.Content.Loading;

namespace Ovra.Content.Tests.Buildings;

/// <summary>
/// A wall type needs its rule, its spawner and wall art whose tower and gate templates carry three renderers, whose
/// segment carries one, and each a collider: the art reads exactly those. The segment spans the unit length and the
/// gate's end pieces reach past the clip, so both meet the towers.
/// </summary>
public class WallContentRulesTests
{
    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    [Fact]
    public void The_catalogue_has_a_wall_type_with_everything_it_needs()
    {
        var errors = new List<ContentError>();
        WallContentCheck.Check(Content.Value, errors);

        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // Exactly one type may use the WallPlacement spawner: a second wall type would fail here
        // even if it were complete. The match is returned for the two assertions below.
        BuildingSetting wall = Assert.Single(Content.Value.GetAll<BuildingSetting>(), t => t.OverrideSpawner is WallPlacement);
        Assert.NotNull(wall.ArtPrefabs[0].GetComponent<WallArt>());
        Assert.Contains(Content.Value.GetAll<BuildingRewards.BuildingPack>(), p => p.Buildings.Contains(wall));
    }

    [Fact]
    public void A_wall_without_its_rule_spawner_or_wall_art_and_one_with_thin_templates_are_reported_with_file_and_field()
    {
        // One box gives the tower one renderer, two short of the three it needs, but it does have
        // a collider. It therefore draws a renderer error and no collider error.
        const string TOWER = """{ "name": "Tower", "children": [ { "name": "A", "shapes": [ { "$type": "Box", "size": "1, 1, 1", "color": "#808080" } ] } ], "colliders": [ { "$type": "Box", "size": "1, 1, 1" } ] }""";
        // One renderer is enough for a segment but not for a gate, and there is no collider. The
        // box is 1 long and centred, so it spans -0.5 to 0.5 and falls short of the 0.99 asked of
        // a gate.
        const string SEGMENT = """{ "name": "Segment", "shapes": [ { "$type": "Box", "size": "1, 1, 1", "color": "#808080" } ] }""";
        using var folder = new ContentFixture()
            .Write("buildings/walls.json", $$"""
                [
                  { "kind": "ValidateWall", "guid": "0000000000000000000000000000c001", "name": "Rule", "data": {} },
                  { "kind": "WallPlacement", "guid": "0000000000000000000000000000c002", "name": "Spawner", "data": {} },
                  { "kind": "TemplateRecipe", "guid": "0000000000000000000000000000c003", "name": "Thin_01",
                    "data": { "layer": 6, "parts": [ {{TOWER}}, {{SEGMENT}} ],
                      "components": [ { "kind": "WallArt", "parts": [ "Tower", "Tower", "Segment", "Segment" ] } ] } },
                  { "kind": "TemplateRecipe", "guid": "0000000000000000000000000000c004", "name": "Plain_01", "data": { "layer": 6 } },
                  { "kind": "BuildingSetting", "guid": "0000000000000000000000000000c005", "name": "ThinWall",
                    "data": { "artPrefabs": [ "0000000000000000000000000000c003" ], "overrideSpawner": "0000000000000000000000000000c002",
                      "placementRules": [ "0000000000000000000000000000c001" ] } },
                  { "kind": "BuildingSetting", "guid": "0000000000000000000000000000c006", "name": "BareWall",
                    "data": { "artPrefabs": [ "0000000000000000000000000000c004" ], "overrideSpawner": "0000000000000000000000000000c002" } }
                ]
                """);

        AssetDatabase db = AssetDatabase.Load(folder.Root);
        // The fixture must load without errors, so that what is compared below comes from the wall
        // check and not from a typing mistake in the JSON.
        Assert.True(db.Errors.Count == 0, string.Join("\n", db.Errors));
        var errors = new List<ContentError>();
        WallContentCheck.Check(db, errors);

        // The order counts. ThinWall has its rule and spawner and gets six errors, all about its
        // templates; BareWall follows with two, for the missing rule and for art without WallArt.
        Assert.Equal(
            new[]
            {
                "buildings/walls.json data.artPrefabs[0]: The outer tower template 'Tower' has 1 renderers; it needs at least 3.",
                "buildings/walls.json data.artPrefabs[0]: The inner tower template 'Tower' has 1 renderers; it needs at least 3.",
                "buildings/walls.json data.artPrefabs[0]: The segment template 'Segment' has no collider.",
                "buildings/walls.json data.artPrefabs[0]: The gate template 'Segment' has 1 renderers; it needs at least 3.",
                "buildings/walls.json data.artPrefabs[0]: The gate template 'Segment' has no collider.",
                "buildings/walls.json data.artPrefabs[0]: The gate template 'Segment' spans -0.5 to 0.5 along its length; its end pieces must reach past 0.99 on both sides to stretch to the towers.",
                "buildings/walls.json data.placementRules: The wall type BareWall needs a ValidateWall rule to find its path.",
                "buildings/walls.json data.artPrefabs[0]: The art Plain_01 of the wall type BareWall has no WallArt.",
            },
            errors.Select(e => $"{e.File.Replace('\\', '/')} {e.Field}: {e.Message}"));
    }
}
