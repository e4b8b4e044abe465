/*
 * Applies general rules to the loaded content: it resolves without errors, ids are unique,
 * templates draw something, palettes are complete and buildings stand out from the ground. The
 * tests share one database, loaded on first use. The contrast test is the longest path: it goes
 * from building types through their art to the recipes, flattens the nested parts with AddShapes,
 * picks the dominant shapes by Volume and compares each colour with every island's grass through
 * Contrast and Luminance.
 */
using Ovra.Content.Art;
using Ovra.Content.Loading;
using Ovra.Content.Templates;
using Ovra.Core.AssetManagement;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Rendering;
using Ovra.Scores;

namespace Ovra.Content.Tests.Validation;

/// <summary>The rules every piece of the game's content must keep. Each content area adds its own rules here.</summary>
public class ContentValidatorTests
{
    private static readonly string[] Biomes = { "Temperate", "Tundra", "Tropical", "Desert", "Fantasy", "Lava", "Luminescent" };
    private static readonly string[] PaletteKeys = { "grass", "sand", "rock", "snow", "water", "foliage", "wood", "wall", "roof", "trim", "accent", "timber", "tile" };

    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    [Fact]
    public void All_content_loads_with_unique_ids_and_names_and_every_reference_resolved()
    {
        var db = Content.Value;

        // Loading collects its problems in a list, so joining them shows every one in a single
        // failure.
        Assert.True(db.Errors.Count == 0, string.Join("\n", db.Errors));
        Assert.Equal(db.Entries.Count, db.Entries.Select(e => e.Guid).Distinct().Count());
        // Names need to be unique only within a kind; a palette and a template may share one.
        Assert.Equal(db.Entries.Count, db.Entries.Select(e => (e.Kind, e.Name)).Distinct().Count());
    }

    [Fact]
    public void Every_template_carries_its_id_and_draws_something()
    {
        var db = Content.Value;

        foreach (var recipe in db.GetAll<TemplateRecipe>())
        {
            var template = db.GetTemplate(recipe.Guid);
            Assert.True(template != null, $"template '{recipe.Name}' was not built");
            Assert.Equal(recipe.Guid, template.Root.GetComponent<PrefabWithGuid>()!.Guid);

            // Score shapes are areas, not things to see.
            if (template.Root.GetComponent<BaseScoreShape>() != null)
            {
                continue;
            }

            var renderers = new List<MeshRenderer>();
            template.Root.GetComponentsInChildren(renderers, includeInactive: true);
            // Needed because the check of each renderer below would pass on an empty list.
            Assert.NotEmpty(renderers);
            Assert.All(renderers, r => Assert.True(r.Mesh is { TriangleCount: > 0 } && r.Material != null, $"'{recipe.Name}/{r.SceneObject.Name}' has no mesh or material"));
        }
    }

    [Fact]
    public void The_id_tables_list_every_asset_and_template_with_an_id()
    {
        var db = Content.Value;
        var settings = db.GetSingle<GuidManagerSettings>();

        // The comparison includes order, so the table must list the assets in the database's own
        // sequence. The cast only matches the element type of the settings.
        Assert.Equal(db.GetAll<ScriptableObjectWithGuid>().Cast<ScriptableObjectWithGuid?>(), settings.ScriptableObjectsWithGuids);
        // For templates only the number is compared.
        Assert.Equal(db.Templates.Count, settings.PrefabsWithGuids.Count);
    }

    [Fact]
    public void Every_biome_has_a_full_palette_with_no_pure_black_or_white()
    {
        var db = Content.Value;

        foreach (var biome in Biomes)
        {
            var palette = db.Find<Palette>(biome);
            Assert.True(palette != null, $"no palette for {biome}");
            foreach (var key in PaletteKeys)
            {
                Assert.True(palette.TryGetColor(key, out var color), $"palette {biome} lacks '{key}'");
                var c = color.ToColor32();
                // Tested after conversion to bytes, so a value so close to 0 or 1 that it becomes
                // 0 or 255 fails too. Greys in between are allowed.
                Assert.False(c.R == c.G && c.G == c.B && (c.R == 0 || c.R == 255), $"palette {biome} '{key}' is pure black or white");
            }
        }
    }

    /// <summary>
    /// Every building reads against the ground of every island it can stand on under the midday sun: the walls of its
    /// body (its biggest solids, down to half the biggest) and every roof its art paints keep their luminance contrast with the grass of each
    /// island palette well over the 3:1 the default view needs (night is the lit windows' work). The grounds are dark
    /// and the buildings light, so each stands out the same way on every island.
    /// </summary>
    [Fact]
    public void Every_buildings_walls_and_roofs_stand_out_three_and_a_half_to_one_from_every_islands_grass()
    {
        var db = Content.Value;
        // Only palettes that island pieces really use count as ground, each taken once however
        // many pieces share it.
        var grounds = db.GetAll<Ovra.Content.Islands.IslandPieceAsset>().Select(p => p.Palette!).Distinct().ToList();
        Assert.NotEmpty(grounds);
        // Trees, flowers and the meadows and groves that scatter them are the ground's own dress, not buildings.
        var buildings = db.GetAll<Ovra.Buildings.BuildingSetting>().Where(t => !t.IsEnviromental && t.OverrideSpawner is not Ovra.Tools.BuildingToolPlacements.ScatterPlacement);
        foreach (var type in buildings)
        {
            foreach (var art in type.ArtPrefabs)
            {
                // The art's id leads back to the recipe it was built from, which still has the
                // separate shapes and colour names.
                var recipe = db.Get<TemplateRecipe>(art.GetComponent<PrefabWithGuid>()!.Guid)!;
                string file = db.EntryOf(recipe)?.File ?? "buildings";
                var shapes = new List<(string Path, ShapeRecipe Shape)>();
                AddShapes(recipe.Parts, $"{file}: '{recipe.Name}'", shapes);
                var solids = shapes.Where(s => s.Shape is not (GableRoofShape or HipRoofShape)).ToList();
                // Max throws on an empty sequence, so art made only of roofs gets 0 here.
                float biggest = solids.Count == 0 ? 0f : solids.Max(s => Volume(s.Shape));
                // Roofs are kept whatever their size. With solids of 9, 5 and 4 the limit is 4.5,
                // so the first two are checked and the third counts as detail.
                var main = shapes.Where(s => s.Shape is GableRoofShape or HipRoofShape || Volume(s.Shape) >= biggest / 2f);
                foreach (var (path, shape) in main)
                {
                    string field = $"{path} {shape.GetType().Name} color";
                    Color color;
                    // A shape's colour is either a hex value or a key in the recipe's palette, and
                    // the leading # decides which.
                    if (shape.Color.StartsWith('#'))
                    {
                        Assert.True(Color.TryParseHex(shape.Color, out color), $"{field}: '{shape.Color}' is not a colour");
                    }
                    else
                    {
                        Assert.True(recipe.Palette!.TryGetColor(shape.Color, out color), $"{field}: '{recipe.Palette.Name}' has no colour '{shape.Color}'");
                    }

                    foreach (var ground in grounds)
                    {
                        Assert.True(ground.TryGetColor("grass", out var grass), $"art/palettes.json: '{ground.Name}' has no data.colors.grass");
                        double contrast = Contrast(color, grass);
                        // If grass has a luminance of 0.10, a lighter wall needs at least 3.5 ×
                        // 0.15 - 0.05 = 0.475.
                        Assert.True(contrast >= 3.5, $"{field} ('{shape.Color}' of '{recipe.Palette!.Name}') keeps only {contrast:0.00}:1 against data.colors.grass of '{ground.Name}' in art/palettes.json");
                    }
                }
            }
        }
    }

    /// <summary>
    /// Walks the parts depth first and adds a part's own shapes before those of its children. The
    /// path grows by one name per level, as in 'Cottage'/House/Chimney, and serves to locate the
    /// shape in a failure message.
    /// </summary>
    private static void AddShapes(List<PartRecipe> parts, string path, List<(string Path, ShapeRecipe Shape)> shapes)
    {
        foreach (var part in parts)
        {
            string here = path + "/" + part.Name;
            foreach (var shape in part.Shapes)
            {
                shapes.Add((here, shape));
            }

            AddShapes(part.Children, here, shapes);
        }
    }

    /// <summary>
    /// Used only to rank shapes by size. A box of 2 × 1.5 × 3 gives 9 and a prism of the same size
    /// 4.5, which is just enough to be kept beside it. A frustum is measured as a cylinder of its
    /// bottom radius, and shapes not listed, roofs among them, give 0.
    /// </summary>
    private static float Volume(ShapeRecipe shape) => shape switch
    {
        BoxShape box => box.Size.X * box.Size.Y * box.Size.Z,
        PrismShape prism => prism.Size.X * prism.Size.Y * prism.Size.Z / 2f,
        CylinderShape cylinder => MathF.PI * cylinder.Radius * cylinder.Radius * cylinder.Height,
        ConeShape cone => MathF.PI * cone.Radius * cone.Radius * cone.Height / 3f,
        FrustumShape frustum => MathF.PI * frustum.BottomRadius * frustum.BottomRadius * frustum.Height,
        SphereShape sphere => 4f / 3f * MathF.PI * sphere.Radius * sphere.Radius * sphere.Radius,
        _ => 0f,
    };

    /// <summary>
    /// The lighter colour always goes on top, so the order of the arguments does not matter. The
    /// result runs from 1 for equal luminance to 1.05 / 0.05 = 21 for white against black.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Expects sRGB channels from 0 to 1 and makes them linear before weighting, because the stored
    /// values do not follow light intensity: 0.5 becomes about 0.21. The weights add up to 1, so
    /// white gives 1. Alpha plays no part.
    /// </summary>
    private static double Luminance(Color c)
    {
        static double Linear(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));
    }
}
