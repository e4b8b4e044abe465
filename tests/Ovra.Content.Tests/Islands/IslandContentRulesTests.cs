/*
 * Loads the repository's content once and checks the rules of its islands. Settings and Levels
 * take the level rows and their distinct templates from that shared database; Generators and
 * Placeable go from a template to its generators and to the assets these can place. The last two
 * tests ask whether a run can use up its levels: one computes the shortest history that could
 * empty a pool, the other plays seeded runs through Play and OpenPairs, giving each collection the
 * history so far.
 */
using System.Numerics;
using Ovra;
using Ovra.Content.Art.Islands;
using Ovra.Content.Islands;
using Ovra.Content.Loading;
using Ovra.Content.Settings;
using Ovra.Core.AssetManagement;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Lighting;

namespace Ovra.Content.Tests.Islands;

/// <summary>The rules the island content keeps: ids, lookups, table sizes, surfaces off the water line, and level pools that last a run.</summary>
public class IslandContentRulesTests
{
    // Islands 0 to 19: the final island never travels on, so the last facade batch (19) is the game-complete reward alone.
    private const int RUN_LENGTH = 20;
    /// <summary>
    /// Least distance the sea box must cover from its centre along X and along Z.
    /// </summary>
    private const float SEA_REACH = 170f;
    /// <summary>
    /// exp(-x * x) stays at or above 0.75 while x, the fog density times the distance, is at most
    /// about 0.536.
    /// </summary>
    private const float MIN_COLOUR_KEPT_IN_FOG = 0.75f;
    /// <summary>
    /// These need light and weather rows even when no level template names them.
    /// </summary>
    private static readonly BiomeType[] FirstBiomes = { BiomeType.Temperate, BiomeType.Tundra, BiomeType.Tropical };

    /// <summary>
    /// The first test to read the value pays for the load and the others share the result. A load
    /// that throws is remembered too, so each test that reads the value then fails with the same
    /// exception.
    /// </summary>
    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    private static LevelGenerationManagerSettings Settings => Content.Value.GetSingle<LevelGenerationManagerSettings>();

    /// <summary>
    /// Only templates reachable through a level row are checked, and one that sits in several
    /// collections counts once. The list is rebuilt on each access.
    /// </summary>
    private static List<LevelGeneration> Levels => Settings.Levels.SelectMany(row => row.Collection!.LevelGenerators).Distinct().Select(l => l!).ToList();

    [Fact]
    public void Level_and_environment_names_have_unique_hashes_and_every_placeable_template_is_in_the_lookup()
    {
        // Load collects refused assets as errors instead of throwing, so they are asserted first;
        // otherwise a refused asset would show up later as a puzzling missing reference.
        Assert.True(Content.Value.Errors.Count == 0, string.Join("\n", Content.Value.Errors));
        var lookup = Settings.EnviromentReference;
        Assert.All(lookup, r => Assert.NotNull(r));
        // Environment and level names go into one pool, so a hash shared between an environment
        // object and a level fails just like one shared within a kind.
        var names = lookup.Select(r => r!.Name).Concat(Levels.Select(l => l.Name)).ToList();
        Assert.True(Levels.Count >= 8, $"only {Levels.Count} level templates");
        // Two equal names also collapse into one hash, so this catches duplicates as well as true
        // collisions.
        Assert.Equal(names.Count, names.Select(ObjectNameHash.Compute).Distinct().Count());

        var inLookup = lookup.Select(r => r!.SceneObject).ToHashSet();
        foreach (LevelGeneration level in Levels)
        {
            foreach (IslandGeneration generator in Generators(level))
            {
                foreach (SceneObject asset in Placeable(generator.Data))
                {
                    Assert.True(inLookup.Contains(asset), $"{level.Name}/{generator.Name} places '{asset.Name}', which the environment lookup lacks");
                    Assert.NotNull(asset.GetComponent<EnviromentReference>());
                }
            }
        }
    }

    [Fact]
    public void Tables_have_one_row_per_island_and_biome_and_every_level_biome_has_assets_light_and_weather()
    {
        LevelGenerationManagerSettings settings = Settings;
        // A row's position is its island index, so the rows must cover 0 to 19 exactly.
        Assert.Equal(RUN_LENGTH, settings.Levels.Length);
        Assert.All(settings.Levels, row => Assert.NotEmpty(row.Collection!.LevelGenerators));
        Assert.InRange(settings.Levels[0].ScoreToComplete, 140, 160);
        // Starts at 1 because each step is compared with the row before. With a first score of 140
        // to 160, the last row lands between 140 + 19 * 40 = 900 and 160 + 19 * 60 = 1300.
        for (int i = 1; i < RUN_LENGTH; i++)
        {
            Assert.InRange(settings.Levels[i].ScoreToComplete - settings.Levels[i - 1].ScoreToComplete, 40, 60);
        }

        Assert.All(settings.Levels, row => Assert.InRange(row.NumBurnCards, 2, 3));
        WeatherSettings weather = Content.Value.GetSingle<WeatherSettings>();
        // Biomes is a set of flags; each template is split into its single biomes so that each can
        // be looked up in the tables.
        IEnumerable<BiomeType> named = Levels.SelectMany(l => BiomeTypes.All.Where(b => (l.IslandSettings.Biomes & b) != 0));
        foreach (BiomeType biome in FirstBiomes.Union(named))
        {
            // Settings rows are matched by the enum member's text, so renaming a biome in only one
            // of the two places fails here. Single rejects a missing row as well as two lit rows
            // for one biome.
            Assert.Single(settings.Biomes, b => b.Name == biome.ToString() && b.LightSettings != null);
            Assert.Single(weather.BiomeSettings, b => b.Biome == biome);
        }

        Assert.All(weather.BiomeSettings.SelectMany(b => b.Weathers), w => Assert.NotNull(w.WeatherObject));
        foreach (LevelGeneration level in Levels)
        {
            foreach (BiomeType biome in BiomeTypes.All.Where(b => (level.IslandSettings.Biomes & b) != 0))
            {
                Assert.Contains(settings.Biomes, b => b.Name == biome.ToString());
                foreach (IslandGeneration generator in Generators(level))
                {
                    BiomeEnvironmentCollection? collection = generator.Data.BiomeEnvironmentCollection;
                    // Any one of three sources is enough: a fixed selection, which does for all
                    // biomes, assets listed for this biome, or the collection's default. Without a
                    // collection both lifted comparisons are false, so only the fixed selection
                    // can serve.
                    bool served = generator.Data.EnviromentSelection.Count > 0 || collection?.GetLength(biome, false) > 0 || collection?.Default != null;
                    Assert.True(served, $"{level.Name}/{generator.Name} has nothing to place in {biome}");
                }
            }
        }
    }

    [Fact]
    public void Generators_run_terrain_first_then_surface_scatter_on_surface_layers()
    {
        foreach (LevelGeneration level in Levels)
        {
            var generators = Generators(level);
            // FindIndex gives -1 when a level has no scatter and 0 when scatter comes first. Both
            // fail the check below, so a level needs at least one terrain generator followed by at
            // least one scatter generator.
            int firstSurface = generators.FindIndex(g => g.NeedSurface);
            Assert.True(firstSurface > 0, $"{level.Name} needs terrain before its scatter");
            Assert.All(generators.Skip(firstSurface), g => Assert.True(g.NeedSurface, $"{level.Name}/{g.Name} needs no surface but runs after the scatter"));
            // The layer mask must have at least one bit and none outside ALL_SURFACES; a surface
            // bit mixed with another layer's bit is refused.
            Assert.All(generators.Skip(firstSurface), g => Assert.True(g.Data.Layer != 0 && (g.Data.Layer & ~IslandLayers.ALL_SURFACES) == 0, $"{level.Name}/{g.Name} has no surface layer"));
            // A collider on a child counts, even an inactive one.
            Assert.All(generators.GetRange(0, firstSurface), g => Assert.All(Placeable(g.Data).ToList(), a => Assert.NotNull(a.GetComponentInChildren<MeshCollider>(true))));
        }
    }

    [Fact]
    public void No_surface_lies_at_the_water_line_and_the_scene_has_one_flat_sea_at_0_that_no_level_carries()
    {
        foreach (EnviromentReference marker in Settings.EnviromentReference.Select(r => r!))
        {
            var colliders = new List<MeshCollider>();
            marker.SceneObject.GetComponentsInChildren(colliders, true);
            // Layer is an index while ALL_SURFACES is a bit mask, so the index is shifted first:
            // layer 3 tests bit value 8.
            foreach (MeshCollider collider in colliders.Where(c => ((1 << c.SceneObject.Layer) & IslandLayers.ALL_SURFACES) != 0))
            {
                foreach (Vector3 p in collider.SharedMesh!.Vertices)
                {
                    // The check covers both sides of the water, so a point just below 0 fails like
                    // one just above it. The 1e-4 absorbs float rounding for points placed exactly
                    // at the clearance.
                    Assert.True(MathF.Abs(p.Y) >= IslandPieceBuilder.WATER_CLEARANCE - 1e-4f, $"'{marker.Name}' has a surface point at {p}");
                }
            }
        }

        // A restore never instantiates the level template, so water under a template would be lost on continue.
        foreach (LevelGeneration level in Levels)
        {
            var colliders = new List<Collider>();
            level.SceneObject.GetComponentsInChildren(colliders, true);
            Assert.DoesNotContain(colliders, c => c.SceneObject.Layer == IslandLayers.WATER_LAYER);
        }

        using var host = new Ovra.Engine.Hosting.HeadlessHost();
        SceneObject water = IslandSceneSetup.BuildWater().SceneObject;
        Assert.Equal(IslandLayers.WATER_LAYER, water.Layer);
        var seas = new List<BoxCollider>();
        water.GetComponents(seas);
        BoxCollider sea = Assert.Single(seas);
        // The top face is the object's height plus the box centre plus half the box height: a box
        // 1 high centred at -0.5 on an object at 0 gives 0. The comparison is to four decimals.
        Assert.Equal(0f, water.Transform.Position.Y + sea.Center.Y + (sea.Size.Y / 2f), 4);
        // Half the size is the reach to each side, so the box must be at least 340 long in both X
        // and Z.
        Assert.True(sea.Size.X / 2f >= SEA_REACH && sea.Size.Z / 2f >= SEA_REACH, $"the sea reaches only {sea.Size / 2f}");
    }

    [Fact]
    public void Light_is_authored_for_every_biome_and_never_pure_black_or_white()
    {
        var lights = Content.Value.GetAll<LightSettings>();
        Assert.Contains(lights, l => l.Name == IslandSceneSetup.DEFAULT_LIGHT);
        foreach (LightSettings light in lights)
        {
            foreach (ColorGradient gradient in new[] { light.LightColor, light.AmbientSkyColor, light.AmbientEquatorColor, light.AmbientGroundColor, light.AmbientFogColor })
            {
                // A gradient without keys would pass the next check with nothing tested.
                Assert.NotEmpty(gradient.Keys);
                // Only the brightest channel is judged, so a strongly tinted colour with a single
                // channel at 1 is refused like pure white.
                Assert.All(gradient.Keys, k => Assert.True(Max(k.Color) < 1f && Max(k.Color) > 0.05f, $"'{light.Name}' has {k.Color} at {k.Time}"));
            }
        }
    }

    /// <summary>
    /// Under a high sun the shaded side of a house gets only the ambient light and sinks into the ground around it; every
    /// biome's light throws part of the sun back onto walls and fills the faces turned from it, all day long.
    /// </summary>
    [Fact]
    public void Every_biomes_light_bounces_and_fills_the_sun_onto_shaded_walls_all_day()
    {
        foreach (LightSettings light in Content.Value.GetAll<LightSettings>())
        {
            // Time runs from 0 to 1 and the curves are evaluated at each step, so values
            // interpolated between keys must keep the limits too, not just the keys themselves.
            for (float t = 0f; t <= 1f; t += 0.05f)
            {
                Assert.True(light.SunBounce.Evaluate(t) >= 1f, $"'{light.Name}' data.sunBounce is {light.SunBounce.Evaluate(t):0.00} at time {t:0.00}");
                Assert.True(light.SunFill.Evaluate(t) >= 0.4f, $"'{light.Name}' data.sunFill is {light.SunFill.Evaluate(t):0.00} at time {t:0.00}");
            }
        }
    }

    [Fact]
    public void Fog_at_the_starting_orbit_distance_leaves_most_of_the_island_colour_in_every_biome_and_weather()
    {
        // The orbit starts at its farthest distance; fog there is exp(-(density * distance)^2) of the colour kept.
        float distance = PresentationSettingsFactory.CreateCameraManagerSettings().DstMinMax.Y;
        foreach (LightSettings light in Content.Value.GetAll<LightSettings>())
        {
            // A multiplier below 1 is raised to 1, so the fog is tested at its plain density or
            // thicker.
            float multiplier = Math.Max(1f, light.AmbientFogDensityMultiplier);
            for (float t = 0f; t <= 1f; t += 0.05f)
            {
                // The curve's value goes in as the density itself and the squaring happens in the
                // exponent. At distance 100, a density of 0.005 gives d = 0.5 and keeps 0.78,
                // which passes; 0.006 gives 0.6 and keeps 0.70, which fails.
                float d = light.AmbientFogDensitySquared.Evaluate(t) * multiplier * distance;
                float kept = MathF.Exp(-d * d);
                Assert.True(kept >= MIN_COLOUR_KEPT_IN_FOG, $"'{light.Name}' keeps {kept:0.00} of the island's colour at time {t:0.00}");
            }
        }
    }

    [Fact]
    public void Templates_vary_in_resources_kind_and_shape_and_carry_the_markers_of_the_properties_they_host()
    {
        const IslandResourceType ground = IslandResourceType.Grass | IslandResourceType.Sand | IslandResourceType.Rock;
        foreach (LevelGeneration level in Levels)
        {
            IslandResourceType resources = level.IslandSettings.IslandResources;
            Assert.True((resources & ground) != 0, $"{level.Name} offers no ground ({resources})");
            Assert.False(resources.HasFlag(IslandResourceType.NoSand) && resources.HasFlag(IslandResourceType.Sand), $"{level.Name} has sand and no sand");
            Assert.NotEqual(BiomeType.None, level.IslandSettings.Biomes);
            foreach (IslandProperties property in new[] { IslandProperties.Leyline, IslandProperties.SacredRock })
            {
                // Anything but Leyline reads the SacredRock flag, so a property added to the array
                // above needs its own branch here.
                bool hosts = property == IslandProperties.Leyline ? level.Leylines : level.SacredRock;
                bool marked = Generators(level).Any(g => Placeable(g.Data).Any(a => a.GetComponent<IslandPropertiesReference>()?.IslandProperty == property));
                // The match is required both ways: hosting a property without placing its marker
                // fails, and so does placing a marker the level does not host.
                Assert.True(hosts == marked, $"{level.Name} hosts {property}: {hosts}, places its markers: {marked}");
            }
        }

        Assert.True(Levels.Select(l => l.IslandSettings.IslandResources).Distinct().Count() >= 4, "too few resource sets");
        // Index type -1 marks a template that shares its type with no other, so it is left out;
        // some real type must be shared by two or more templates.
        Assert.Contains(Levels.GroupBy(l => l.LevelIndexType), g => g.Key != -1 && g.Count() >= 2);
        // The sums run over a template's terrain generators. One template must total exactly 1 at
        // the upper end of its amounts and another at least 6 at the lower end, as three
        // generators starting at 2 do.
        Assert.Contains(Levels, l => Terrain(l).Sum(g => g.Data.Amount.EndIndex) == 1);
        Assert.Contains(Levels, l => Terrain(l).Sum(g => g.Data.Amount.StartIndex) >= 6);
        foreach (IslandPropertiesType kind in new[] { IslandPropertiesType.WaterHeavy, IslandPropertiesType.Vertical, IslandPropertiesType.Precipitous, IslandPropertiesType.Ancient, IslandPropertiesType.Verdant })
        {
            Assert.Contains(Levels, l => l.IslandSettings.IslandProperties == kind);
        }
    }

    [Fact]
    public void Every_generator_reference_resolves_and_the_content_uses_textures_distance_rules_parents_and_rotation_steps()
    {
        // Each generator keeps its level beside it because distance targets are looked up by name
        // within the same level.
        var generators = Levels.SelectMany(l => Generators(l).Select(g => (Level: l, Generator: g))).ToList();
        foreach ((LevelGeneration level, IslandGeneration generator) in generators)
        {
            IslandGenerationData data = generator.Data;
            string name = $"{level.Name}/{generator.Name}";
            // The data holds the parent's name and the generator the resolved object. An empty
            // name means no parent; a name without an object is a broken reference.
            Assert.True(data.ParentTarget.Length == 0 || generator.ParentTarget != null, $"{name} names a missing parent '{data.ParentTarget}'");
            foreach (IslandDistanceLimit rule in data.MinDistanceFromIslands)
            {
                // A generator cannot be its own target, so a rule that names itself counts as
                // missing unless another generator has the same name.
                Assert.True(Generators(level).Any(g => g != generator && g.Name == rule.TargetIslandName), $"{name} keeps its distance from a missing generator '{rule.TargetIslandName}'");
                // Only InsideRange uses both bounds here: 10 to 10 is empty and fails, 10 to 15
                // passes.
                Assert.True(rule.DistanceType != DistanceType.InsideRange || rule.DistanceExtra > rule.Distance, $"{name} has an empty distance range");
            }

            Assert.True(data.TexturePlacement == null || data.TextureDistance > 0f, $"{name} has a density texture over no area");
            Assert.True(data.RotationStep >= 0f, $"{name} has a negative rotation step");
        }

        // The loop above also passes on content that uses none of these features, so each must
        // occur at least once.
        Assert.Contains(generators, g => g.Generator.Data.TexturePlacement != null);
        Assert.Contains(generators, g => g.Generator.Data.MinDistanceFromIslands.Length > 0);
        Assert.Contains(generators, g => g.Generator.ParentTarget != null && g.Generator.Data.KeepRelationToParent);
        Assert.Contains(generators, g => g.Generator.Data.RotationStep > 0f);
        // Works in the other direction: a texture that no generator uses fails.
        Assert.All(Content.Value.GetAll<TexturePlacement>(), t => Assert.Contains(generators, g => g.Generator.Data.TexturePlacement == t));
    }

    /// <summary>The types that score from trees and flowers see the scattered ones only as buildings of those types.</summary>
    [Fact]
    public void Scattered_trees_and_flowers_become_Tree_and_Flower_buildings()
    {
        foreach (SceneObject tree in Content.Value.Find<BiomeEnvironmentCollection>("BiomeTrees")!.BiomAsset.SelectMany(row => row.Asset).Select(a => a!))
        {
            // An asset without a building reference yields null here, which is not true, so it
            // fails with the message rather than an exception.
            Assert.True(tree.GetComponent<EnviromentReference>()!.BuildingReference?.IsTree == true, $"'{tree.Name}' does not become a tree building");
        }

        foreach (SceneObject flower in Content.Value.Find<BiomeEnvironmentCollection>("BiomeFlowers")!.BiomAsset.SelectMany(row => row.Asset).Select(a => a!))
        {
            Assert.True(flower.GetComponent<EnviromentReference>()!.BuildingReference?.IsFlower == true, $"'{flower.Name}' does not become a flower building");
        }
    }

    [Fact]
    public void Every_island_property_has_its_weather_and_the_loading_screen_has_a_dozen_tips()
    {
        WeatherSettings weather = Content.Value.GetSingle<WeatherSettings>();
        foreach (IslandProperties property in new[] { IslandProperties.Aurora, IslandProperties.Stellar, IslandProperties.Leyline, IslandProperties.SacredRock })
        {
            // First throws when a property has no row, so a missing row fails the test as well as
            // a row without a weather object.
            Assert.NotNull(weather.PropertiesSettings.First(row => row.Properties == property).WeatherObject);
        }

        string table = Path.Combine(ContentFixture.RepositoryContent(), "StreamingAssets", "Localization", "Ovra Localization - EN.csv");
        Assert.True(File.ReadLines(table).Count(line => line.StartsWith("loading_tip_", StringComparison.Ordinal)) >= 12, "fewer than 12 loading tips");
    }

    /// <summary>
    /// However a run goes, every island index keeps an allowed template without lifting a ban. Templates sharing a level
    /// index type fall under one repeat ban, so they count as one group. For the bans to empty a pool, each group must
    /// either be among the last five islands or have all its templates played in all their biomes; the cheapest such
    /// history needs the smallest biome totals of all groups but five, plus five more islands, and must not fit in the run so far.
    /// </summary>
    [Fact]
    public void No_level_collection_can_run_dry_over_a_full_run()
    {
        LevelSettings[] rows = Settings.Levels;
        for (int index = 0; index < rows.Length; index++)
        {
            LevelCollection collection = rows[index].Collection!;
            // Type -1 puts a template in a group of its own, keyed by name. The two prefixes keep
            // a level whose name looks like a type number out of that type's group.
            var groupCosts = collection.LevelGenerators
                .GroupBy(l => l!.LevelIndexType == -1 ? "level " + l.Name : "type " + l.LevelIndexType)
                .Select(g => g.Sum(l => BiomeTypes.All.Count(b => (l!.IslandSettings.Biomes & b) != 0)))
                .OrderBy(c => c)
                .ToList();
            // With fewer groups than bans, all of them can be banned at once: 4 groups under 5
            // bans give a history of 0 + 4 = 4 islands.
            int banned = Math.Min(collection.BanCount, groupCosts.Count);
            // The costliest groups are left to the bans and the cheap ones are played out. Sorted
            // costs 1, 2, 2, 3, 3, 4, 4 with 5 bans give 1 + 2 + 5 = 8.
            int cheapestDryHistory = groupCosts.GetRange(0, groupCosts.Count - banned).Sum() + banned;
            // Exactly index islands come before this one, so a cost of 8 is fine at island 7 but
            // fails at island 8.
            Assert.True(cheapestDryHistory > index, $"'{collection.Name}' at island {index} can be emptied by a history of {cheapestDryHistory} islands");
        }
    }

    /// <summary>Seeded runs through the next-island offer: every offer has two open biomes without falling back on played ones.</summary>
    [Fact]
    public void Seeded_runs_always_offer_two_open_biomes()
    {
        LevelSettings[] rows = Settings.Levels;
        var biomes = new List<BiomeType>();
        for (int seed = 1; seed <= 300; seed++)
        {
            var random = new Random(seed);
            var history = new List<PreviusLevelInfo>();
            // Stops one row early because each step also looks at the next row: 20 rows give 19
            // steps.
            for (int index = 0; index + 1 < rows.Length; index++)
            {
                LevelCollection next = rows[index + 1].Collection!;
                // The played island must join the history before the next collection is
                // initialized, or the offer would ignore the most recent ban and biome.
                history.Add(Play(rows[index].Collection!, history, random, index == 0));
                next.Initialize(history);
                // OpenBiomes counts whatever levels the collection settled on, so the offer must
                // first be shown to need no relaxed ban.
                Assert.Equal(0, next.Relaxation);
                Assert.True(OpenBiomes(next, history).Count >= 2, $"seed {seed}: island {index + 1} offers fewer than two open biomes");
            }
        }
    }

    /// <summary>
    /// Initializes the collection from the history, then draws one open pair, so a level with three
    /// open biomes is three times as likely as one with a single one. The first island keeps only
    /// the drawn level and takes its biome from GetRandomBiom, which is not given the seeded
    /// random. With no open pair the indexing throws, which ends the test.
    /// </summary>
    private static PreviusLevelInfo Play(LevelCollection collection, List<PreviusLevelInfo> history, Random random, bool first)
    {
        collection.Initialize(history.Count == 0 ? null : history);
        List<(LevelGeneration Level, BiomeType Biome)> open = OpenPairs(collection, history);
        (LevelGeneration level, BiomeType biome) = open[random.Next(open.Count)];
        return new PreviusLevelInfo { LevelID = level.GetPrefabID(), LevelIndexType = level.LevelIndexType, BiomeType = first ? level.IslandSettings.GetRandomBiom() : biome };
    }

    /// <summary>
    /// Two levels open in the same biome count as one biome.
    /// </summary>
    private static List<BiomeType> OpenBiomes(LevelCollection collection, List<PreviusLevelInfo> history) =>
        OpenPairs(collection, history).Select(p => p.Biome).Distinct().ToList();

    /// <summary>
    /// Reads TargetLevels, so the collection must have been initialized with the same history.
    /// </summary>
    private static List<(LevelGeneration Level, BiomeType Biome)> OpenPairs(LevelCollection collection, List<PreviusLevelInfo> history)
    {
        var pairs = new List<(LevelGeneration, BiomeType)>();
        foreach (LevelGeneration level in collection.TargetLevels)
        {
            // Joins the biomes in which this very level was played. A level with Temperate and
            // Tundra that was played in Tundra keeps only Temperate; one never played starts from
            // None and keeps all its biomes.
            BiomeType played = history.Where(h => h.LevelID == level.GetPrefabID()).Aggregate(BiomeType.None, (a, h) => a | h.BiomeType);
            foreach (BiomeType biome in BiomeTypes.All.Where(b => (level.IslandSettings.Biomes & b) != 0 && (played & b) == 0))
            {
                pairs.Add((level, biome));
            }
        }

        return pairs;
    }

    /// <summary>
    /// Includes inactive objects. The order of the returned list matters, since the terrain-first
    /// test takes it as the running order.
    /// </summary>
    private static List<IslandGeneration> Generators(LevelGeneration level)
    {
        var generators = new List<IslandGeneration>();
        level.SceneObject.GetComponentsInChildren(generators, true);
        return generators;
    }

    private static IEnumerable<IslandGeneration> Terrain(LevelGeneration level) => Generators(level).Where(g => !g.NeedSurface);

    /// <summary>
    /// Yields the fixed selection, then the collection's default, then the normal and sandbox
    /// assets of all biome rows, so an asset may come up more than once. Null entries are passed on
    /// and fail where the caller uses them.
    /// </summary>
    private static IEnumerable<SceneObject> Placeable(IslandGenerationData data)
    {
        foreach (SceneObject? asset in data.EnviromentSelection)
        {
            yield return asset!;
        }

        if (data.BiomeEnvironmentCollection is { } collection)
        {
            if (collection.Default != null)
            {
                yield return collection.Default;
            }

            foreach (SceneObject? asset in collection.BiomAsset.SelectMany(row => row.Asset.Concat(row.SandboxAsset)))
            {
                yield return asset!;
            }
        }
    }

    /// <summary>
    /// Alpha is left out, so transparency has no part in the brightness check.
    /// </summary>
    private static float Max(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B));
}
