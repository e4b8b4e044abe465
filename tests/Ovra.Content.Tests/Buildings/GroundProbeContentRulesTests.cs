using System.Globalization;
using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Islands;
using Ovra.Content.Loading;
using Ovra.Content.Templates;
using Ovra.Engine;
using Ovra.Engine.Hosting;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;
using Ovra.Tools;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Content.Tests.Buildings;

/// <summary>
/// The art of every type the player can place carries ground probes over its footprint: without them the ground rule
/// has nothing to test, and with a corner left out that corner may hang over the sea or off a cliff.
/// </summary>
public class GroundProbeContentRulesTests
{
    // A footprint corner counts as probed when a probe stands this close to it.
    private const float CORNER_REACH = 0.25f;

    private const string TERRAIN_PIECE = "TemperatePlateauLarge_01";
    private const float RAY_HEIGHT = 100f;

    // Off the grid lines of the terrain mesh, so a ray meets one clear face.
    private const float TERRAIN_LINE_Z = 0.37f;
    private const float SCAN_STEP = 0.1f;
    private const float SCAN_END = 80f;
    private const float OFF_THE_COAST = 3f;

    // Half off the rim: where the ground has fallen nearly as far below the plateau as a probe reaches.
    private const float RIM_DROP = 0.45f;

    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    [Fact]
    public void Every_player_placeable_types_art_has_ground_probes_at_its_footprints_corners_and_none_outside()
    {
        List<string> failures = Failures(Content.Value);

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Art_without_probes_with_a_bare_corner_or_with_a_probe_outside_its_footprint_is_reported_with_file_and_field()
    {
        const string BODY = """ "parts": [ { "name": "Body", "colliders": [ { "$type": "Box", "center": "0, 0.5, 0", "size": "2, 1, 2" } ] } ] """;
        using var folder = new ContentFixture()
            .Write("buildings/huts.json", $$"""
                [
                  { "kind": "TemplateRecipe", "guid": "0000000000000000000000000000b001", "name": "Hut_01", "data": { "layer": 6, {{BODY}} } },
                  { "kind": "TemplateRecipe", "guid": "0000000000000000000000000000b002", "name": "Hut_02", "data": { "layer": 6, {{BODY}},
                    "markers": [
                      { "kind": "GroundPoint", "position": "-0.9, 0, -0.9" }, { "kind": "GroundPoint", "position": "0.9, 0, -0.9" },
                      { "kind": "GroundPoint", "position": "-0.9, 0, 0.9" }, { "kind": "GroundPoint", "position": "0.5, 0, 0.5" },
                      { "kind": "GroundPoint", "position": "1.4, 0, 0" } ] } },
                  { "kind": "TemplateRecipe", "guid": "0000000000000000000000000000b003", "name": "Reef_01", "data": { "layer": 6, {{BODY}} } },
                  { "kind": "BuildingSetting", "guid": "0000000000000000000000000000b004", "name": "Hut",
                    "data": { "canBePlayerPlaced": true, "artPrefabs": [ "0000000000000000000000000000b001", "0000000000000000000000000000b002" ] } },
                  { "kind": "BuildingSetting", "guid": "0000000000000000000000000000b005", "name": "Reef",
                    "data": { "canBePlayerPlaced": false, "artPrefabs": [ "0000000000000000000000000000b003" ] } }
                ]
                """);

        List<string> failures = Failures(AssetDatabase.Load(folder.Root));

        Assert.Equal(
            new[]
            {
                "buildings/huts.json: Hut_01.markers: no GroundPoint, so the ground rule finds nothing to test",
                "buildings/huts.json: Hut_02.markers: the GroundPoint at (1.4, 0) lies outside the footprint x -1..1, z -1..1",
                "buildings/huts.json: Hut_02.markers: no GroundPoint near the footprint corner (1, 1)",
            },
            failures);
    }

    /// <summary>
    /// Each placeable art, standing where the pointer would put it on a real terrain piece with the game's sea around
    /// it, is judged by the ground rule through its own probes.
    /// </summary>
    [Fact]
    public void Every_placeable_art_stands_on_the_plateau_and_the_beach_but_not_over_the_sea_on_the_cliff_or_half_off_the_rim()
    {
        AssetDatabase db = Content.Value;
        using var host = new HeadlessHost();
        SceneObject piece = db.GetTemplate(db.Entries.Single(e => e.Name == TERRAIN_PIECE).Guid)!.Instantiate();
        piece.SetActive(true);
        IslandSceneSetup.BuildWater();
        Physics.SyncTransforms();
        (string Name, Vector3 Point, bool Stands)[] spots = Spots();

        var rule = new ValidateGrounded();
        var failures = new List<string>();
        foreach (BuildingSetting type in db.GetAll<BuildingSetting>().Where(StandsOnProbes))
        {
            foreach (SceneObject art in type.ArtPrefabs)
            {
                SceneObject preview = Standing(art);
                var state = new BuildingToolState { Building = preview, Transform = preview.Transform };
                rule.OnToolStart(state);
                foreach ((string name, Vector3 point, bool stands) in spots)
                {
                    preview.Transform.Position = point;
                    if (rule.Validate(state) != stands)
                    {
                        failures.Add($"{art.Name} {(stands ? "is refused" : "stands")} {name} at {point}");
                    }
                }

                rule.OnToolEnd();
                SceneObject.DestroyImmediate(preview);
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Along a line from the piece's centre out to sea: the plateau, the top of the cliff (half the footprint over
    /// the drop), the cliff face, the beach, the water off the coast and the open sea.
    /// </summary>
    private static (string, Vector3, bool)[] Spots()
    {
        Vector3 plateau = Surface(0f, out _);
        float rim = 0f;
        float face = 0f;
        float beach = 0f;
        float coast = 0f;
        for (float x = 0f; x < SCAN_END && coast == 0f; x += SCAN_STEP)
        {
            Vector3 point = Surface(x, out int layer);
            if (rim == 0f && point.Y < plateau.Y - RIM_DROP)
            {
                rim = x;
            }
            else if (rim > 0f && face == 0f && point.Y < plateau.Y / 2f)
            {
                face = x;
            }
            else if (face > 0f && beach == 0f && layer == IslandLayers.SAND_LAYER)
            {
                beach = x;
            }
            else if (beach > 0f && layer == IslandLayers.WATER_LAYER)
            {
                coast = x;
            }
        }

        Assert.True(coast > 0f, $"the piece's profile reads rim {rim}, cliff face {face}, beach {beach}, coast {coast}");
        return
        [
            ("on the plateau", plateau, true),
            ("on the beach", Surface((beach + coast) / 2f, out _), true),
            ("half off the plateau's rim", Surface(rim, out _), false),
            ("on the cliff face", Surface(face, out _), false),
            ("over the water off the coast", Surface(coast + OFF_THE_COAST, out _), false),
            ("over the open sea", Surface(SCAN_END, out _), false),
        ];
    }

    /// <summary>Where the pointer's ray would meet the island or the sea straight below (x, <see cref="TERRAIN_LINE_Z"/>).</summary>
    private static Vector3 Surface(float x, out int layer)
    {
        Assert.True(Physics.Raycast(new Vector3(x, RAY_HEIGHT, TERRAIN_LINE_Z), -Vector3.UnitY, out RaycastHit hit, RAY_HEIGHT * 2f));
        layer = hit.SceneObject!.Layer;
        return hit.Point;
    }

    private static List<string> Failures(AssetDatabase db)
    {
        using var host = new HeadlessHost();
        var failures = new List<string>();
        var probes = new List<GroundPoint>();
        var colliders = new List<Collider>();
        foreach (BuildingSetting type in db.GetAll<BuildingSetting>().Where(StandsOnProbes))
        {
            foreach (SceneObject art in type.ArtPrefabs)
            {
                string where = $"{FileOf(db, art)}: {art.Name}.markers";
                SceneObject standing = Standing(art);
                standing.GetComponentsInChildren(probes);
                standing.GetComponentsInChildren(colliders);
                (Vector2 min, Vector2 max) = Footprint(colliders);
                SceneObject.DestroyImmediate(standing);
                if (probes.Count == 0)
                {
                    failures.Add($"{where}: no {nameof(GroundPoint)}, so the ground rule finds nothing to test");
                    continue;
                }

                foreach (GroundPoint probe in probes)
                {
                    Vector2 at = Flat(probe.Transform.Position);
                    if (at.X < min.X || at.Y < min.Y || at.X > max.X || at.Y > max.Y)
                    {
                        failures.Add($"{where}: the {nameof(GroundPoint)} at {Text(at)} lies outside the footprint x {Text(min.X)}..{Text(max.X)}, z {Text(min.Y)}..{Text(max.Y)}");
                    }
                }

                foreach (Vector2 corner in new[] { min, new Vector2(max.X, min.Y), new Vector2(min.X, max.Y), max })
                {
                    if (!probes.Any(p => Vector2.Distance(Flat(p.Transform.Position), corner) <= CORNER_REACH))
                    {
                        failures.Add($"{where}: no {nameof(GroundPoint)} near the footprint corner {Text(corner)}");
                    }
                }
            }
        }

        return failures;
    }

    /// <summary>An active copy of the art standing at the origin, as the tool's preview stands at the pointer.</summary>
    private static SceneObject Standing(SceneObject art)
    {
        SceneObject copy = new Template(art).Instantiate(Vector3.Zero, Quaternion.Identity);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>The horizontal bounds of the colliders of art standing at the origin.</summary>
    private static (Vector2 Min, Vector2 Max) Footprint(List<Collider> colliders)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (Collider collider in colliders)
        {
            Bounds bounds = collider.Bounds;
            min = Vector2.Min(min, Flat(bounds.Min));
            max = Vector2.Max(max, Flat(bounds.Max));
        }

        return (min, max);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static string Text(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Text(Vector2 v) => $"({Text(v.X)}, {Text(v.Y)})";

    private static string FileOf(AssetDatabase db, SceneObject art) =>
        (db.Find<TemplateRecipe>(art.Name) is { } recipe ? db.EntryOf(recipe)?.File.Replace('\\', '/') : null) ?? "(unknown file)";

    /// <summary>A wall's rule probes the terrain along its path itself; its art has no footprint to probe.</summary>
    private static bool StandsOnProbes(BuildingSetting type) => type.CanBePlayerPlaced && !type.PlacementRules.Any(r => r is ValidateWall);
}
