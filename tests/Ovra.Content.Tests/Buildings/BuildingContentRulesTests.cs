/*
 * Loads the repository's content once, on first use, and checks its building types against rules
 * on names, art, colliders, scoring data, curves and English texts. The tests only read that
 * shared database, through the static Types property, so they don't depend on the order they run
 * in. Several walk the types one by one and put the type's or art's name in the failure message,
 * so that a failure points at the content to correct.
 */
using System.Text.RegularExpressions;
using Ovra.Buildings;
using Ovra.Code.Buildings;
using Ovra.Content.Loading;
using Ovra.Engine.Physics;
using Ovra.Scores;

namespace Ovra.Content.Tests.Buildings;

/// <summary>The rules the building catalogue must keep.</summary>
public class BuildingContentRulesTests
{
    /// <summary>
    /// Colliders in building art must be on this layer, while those of score shapes must be on the
    /// preview layer below, so the two sets never mix.
    /// </summary>
    private const int BUILDING_LAYER = 6;
    private const int PREVIEW_LAYER = 13;

    /// <summary>
    /// A lower bound, not the full list: the catalogue may hold further types, but renaming or
    /// removing one of these fails the first test.
    /// </summary>
    private static readonly string[] RequiredTypes =
        { "Fisher", "Fish", "Shaman", "Pyre", "Academy", "CliffHouse", "Lumberjack", "Tree", "Aviary", "FortuneTeller", "CityCenter", "Flower", "TradingPost", "Temple" };

    /// <summary>
    /// Lazy keeps an exception thrown by the load as well as its result, so content that fails to
    /// load fails each test here with the same error.
    /// </summary>
    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    private static List<BuildingSetting> Types => Content.Value.GetAll<BuildingSetting>();

    /// <summary>
    /// A name has to work as a preference key: unique, made of ASCII letters, digits and
    /// underscores, and different from the fixed keys. "TradingPost" passes, while "Trading Post"
    /// fails on its space.
    /// </summary>
    [Fact]
    public void The_catalogue_holds_every_named_type_and_names_fit_preference_keys()
    {
        var names = Types.Select(t => t.AssetName).ToList();

        Assert.All(RequiredTypes, required => Assert.Contains(required, names));
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(names, n => Assert.Matches(new Regex("^[A-Za-z0-9_]+$"), n));
        Assert.All(names, n => Assert.DoesNotContain(n, PreferenceKeys.Fixed));
    }

    [Fact]
    public void Every_type_has_art_with_colliders_on_the_building_layer_named_type_and_number()
    {
        foreach (BuildingSetting type in Types)
        {
            Assert.True(type.ArtPrefabs.Length is >= 1 and <= 3, $"{type.AssetName} has {type.ArtPrefabs.Length} art variants");
            foreach (var art in type.ArtPrefabs)
            {
                // Exactly two digits are needed: Fisher_01 passes, Fisher_1 and Fisher_001 fail.
                // The type's name goes into the pattern unescaped, which works because the first
                // test limits names to characters without a special meaning there.
                Assert.Matches(new Regex("^" + type.AssetName + "_\\d\\d$"), art.Name);
                var colliders = new List<Collider>();
                // Inactive children are searched too, so colliders under a look that is switched
                // off are held to the same layer.
                art.GetComponentsInChildren(colliders, includeInactive: true);
                Assert.True(colliders.Count > 0, $"{art.Name} has no collider");
                Assert.All(colliders, c => Assert.Equal(BUILDING_LAYER, c.SceneObject.Layer));
            }
        }
    }

    [Fact]
    public void Relations_and_areas_have_the_curves_and_distances_they_evaluate()
    {
        foreach (BuildingSetting type in Types)
        {
            foreach (ScoreMatrixEntry entry in type.ScoreMatrix)
            {
                Assert.True(entry.Building != null, $"{type.AssetName} has a relation to no type");
                // Only the curve that the relation's kind evaluates is demanded. A type with
                // nothing but far relations may leave its close curve null and its close distance
                // zero.
                if (entry.Type is ScoreMatrixType.DistancePreferClose or ScoreMatrixType.LineOfSightPreferClose)
                {
                    Assert.True(type.ScoreCurveClose != null && type.MaxDistanceClose > 0, $"{type.AssetName} lacks its close curve or distance");
                }

                if (entry.Type is ScoreMatrixType.DistancePreferFar or ScoreMatrixType.LineOfSightPreferFar)
                {
                    Assert.True(type.ScoreCurveFar != null && type.MaxDistanceFar > 0, $"{type.AssetName} lacks its far curve or distance");
                }
            }

            foreach (ScoreArea area in type.ScoreAreas)
            {
                if (area.Type is ScoreAreaType.HeightPreferGround or ScoreAreaType.HeightPreferSky)
                {
                    Assert.True(type.ScoreCurveHeight != null, $"{type.AssetName} lacks its height curve");
                }
            }
        }
    }

    [Fact]
    public void Every_relation_and_area_kind_is_used_and_chains_shapes_and_twins_appear_on_enough_types()
    {
        // The kinds are gathered over the whole catalogue, so a value added to either enum fails
        // below until at least one type uses it.
        var relations = Types.SelectMany(t => t.ScoreMatrix).Select(e => e.Type).ToHashSet();
        var areas = Types.SelectMany(t => t.ScoreAreas).Select(a => a.Type).ToHashSet();
        Assert.All(Enum.GetValues<ScoreMatrixType>(), kind => Assert.Contains(kind, relations));
        Assert.All(Enum.GetValues<ScoreAreaType>(), kind => Assert.Contains(kind, areas));

        var chains = Types.Where(t => t.ChainScore > 0).ToList();
        Assert.True(chains.Count >= 2, $"{chains.Count} chain types");
        // The property pattern is false for a missing component too, so this covers both art
        // without ChainScoring and a check size of zero width.
        Assert.All(chains, t => Assert.All(t.ArtPrefabs, art => Assert.True(art.GetComponent<ChainScoring>() is { CheckSize.X: > 0f }, $"{art.Name} of a chain type links nothing")));

        var shaped = Types.Where(t => t.ScoreAreas.Any(a => a.Type == ScoreAreaType.CustomShape)).ToList();
        Assert.True(shaped.Count >= 2, $"{shaped.Count} types with a custom shape");
        Assert.All(shaped.SelectMany(t => t.ScoreAreas).Where(a => a.Type == ScoreAreaType.CustomShape), a => Assert.NotNull(a.CustomShape));
        // Compared with zero rather than tested for being positive, so a type that loses points
        // for its twins counts as well.
        Assert.True(Types.Count(t => t.TotalPlacedBuildingScore != 0) >= 3, "fewer than three types score their twins");
    }

    [Fact]
    public void Score_shapes_touch_through_triggers_that_neither_buildings_nor_the_pointer_hit()
    {
        // OfType drops the null shapes of areas that have none, and Distinct checks a shape shared
        // by several areas once.
        foreach (BaseScoreShape shape in Types.SelectMany(t => t.ScoreAreas).Select(a => a.CustomShape).OfType<BaseScoreShape>().Distinct())
        {
            var colliders = new List<Collider>();
            shape.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
            // A cone may come without colliders; the check on the next line then passes over an
            // empty list.
            Assert.True(shape is ScoreCone || colliders.Count > 0, $"{shape.SceneObject.Name} covers nothing");
            Assert.All(colliders, c => Assert.True(c.IsTrigger && c.SceneObject.Layer == PREVIEW_LAYER, $"{shape.SceneObject.Name}/{c.SceneObject.Name} is solid or on layer {c.SceneObject.Layer}"));
        }
    }

    [Fact]
    public void Close_curves_fall_with_distance_and_far_curves_rise()
    {
        foreach (BuildingSetting type in Types)
        {
            if (type.ScoreCurveClose != null)
            {
                AssertMonotonic(type.ScoreCurveClose, falling: true, $"{type.AssetName}'s close curve");
            }

            if (type.ScoreCurveFar != null)
            {
                AssertMonotonic(type.ScoreCurveFar, falling: false, $"{type.AssetName}'s far curve");
            }
        }
    }

    [Fact]
    public void Facade_variants_have_two_looks_of_their_own_root_and_name_their_own_type()
    {
        foreach (BuildingSetting type in Types)
        {
            foreach (var art in type.ArtPrefabs)
            {
                ArtVariant? variant = art.GetComponent<ArtVariant>();
                // Comparing the two booleans tests both directions: a type with the flag needs the
                // component on each art, and a type without it may have it on none.
                Assert.True((variant != null) == type.HaveFacadeVariation, $"{art.Name}: every art of a type with a facade has one, and only those");
                if (variant == null)
                {
                    continue;
                }

                Assert.Equal(2, variant.Variants.Count);
                Assert.NotSame(variant.Variants[0], variant.Variants[1]);
                Assert.All(variant.Variants, v => Assert.Same(art.Transform, v.Transform.Parent));
                Assert.Same(type, variant.BuildingSettings);
                foreach (var look in variant.Variants)
                {
                    var colliders = new List<Collider>();
                    // Each look is searched by itself, so a collider on the root or on the other
                    // look doesn't count for it.
                    look.GetComponentsInChildren(colliders, includeInactive: true);
                    Assert.True(colliders.Count > 0, $"{art.Name}/{look.Name} has no collider of its own");
                }
            }
        }
    }

    /// <summary>
    /// Checks the direction twice: the ends must differ strictly, so a flat curve fails, and then
    /// 20 steps of 0.05 may not turn back. Level stretches pass, and 1e-4 of slack absorbs
    /// rounding: on a falling curve a step from 0.5 to 0.50005 passes, one to 0.5002 fails.
    /// </summary>
    private static void AssertMonotonic(ScriptableCurve curve, bool falling, string what)
    {
        float first = curve.Evaluate(0f);
        float last = curve.Evaluate(1f);
        Assert.True(falling ? last < first : last > first, $"{what} goes from {first} to {last}");
        float previous = first;
        for (int i = 1; i <= 20; i++)
        {
            float value = curve.Evaluate(i / 20f);
            Assert.True(falling ? value <= previous + 1e-4f : value >= previous - 1e-4f, $"{what} turns back at {i / 20f}");
            previous = value;
        }
    }

    [Fact]
    public void Every_type_text_is_in_the_english_table()
    {
        string table = File.ReadAllText(Path.Combine(ContentFixture.RepositoryContent(), "StreamingAssets", "Localization", "Ovra Localization - EN.csv"));
        // The key is what stands before a line's first comma; later commas inside the text don't
        // matter.
        var keys = table.Split('\n').Where(l => l.Length > 0).Select(l => l.Split(',')[0]).ToHashSet();

        foreach (BuildingSetting type in Types)
        {
            Assert.Contains(type.Name.Key, keys);
            Assert.Contains(type.SpecialDescription.Key, keys);
        }

        // Single throws unless exactly one line has this key, and the comma in the prefix keeps
        // longer keys from matching. The text must keep its {0} placeholder.
        Assert.Contains("{0}", table.Split('\n').Single(l => l.StartsWith("building_trading_post_description,", StringComparison.Ordinal)));
    }
}
