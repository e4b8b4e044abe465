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
    private static readonly string[] PaletteKeys = { "grass", "sand", "rock", "snow", "water", "foliage", "wood", "wall", "roof", "trim", "accent" };

    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    [Fact]
    public void All_content_loads_with_unique_ids_and_names_and_every_reference_resolved()
    {
        var db = Content.Value;

        Assert.True(db.Errors.Count == 0, string.Join("\n", db.Errors));
        Assert.Equal(db.Entries.Count, db.Entries.Select(e => e.Guid).Distinct().Count());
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
            Assert.NotEmpty(renderers);
            Assert.All(renderers, r => Assert.True(r.Mesh is { TriangleCount: > 0 } && r.Material != null, $"'{recipe.Name}/{r.SceneObject.Name}' has no mesh or material"));
        }
    }

    [Fact]
    public void The_id_tables_list_every_asset_and_template_with_an_id()
    {
        var db = Content.Value;
        var settings = db.GetSingle<GuidManagerSettings>();

        Assert.Equal(db.GetAll<ScriptableObjectWithGuid>().Cast<ScriptableObjectWithGuid?>(), settings.ScriptableObjectsWithGuids);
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
                Assert.False(c.R == c.G && c.G == c.B && (c.R == 0 || c.R == 255), $"palette {biome} '{key}' is pure black or white");
            }
        }
    }

    /// <summary>
    /// A cottage reads against the meadow it stands on under the midday sun: its walls and every roof its art paints,
    /// lit by the same light as the grass around them, keep their luminance contrast with the grass well over the 3:1
    /// the default view needs (night is the lit windows' work).
    /// </summary>
    [Fact]
    public void A_cottages_walls_and_roofs_stand_out_three_and_a_half_to_one_from_the_temperate_grass()
    {
        var db = Content.Value;
        Assert.True(db.Find<Palette>("Temperate")!.TryGetColor("grass", out var grass), "art/palettes.json: 'Temperate' has no data.colors.grass");
        var cottage = db.GetAll<Ovra.Buildings.BuildingSetting>().Single(t => ((DataAsset)t).Name == "Cottage");
        foreach (var art in cottage.ArtPrefabs)
        {
            var recipe = db.Get<TemplateRecipe>(art.GetComponent<PrefabWithGuid>()!.Guid)!;
            var palette = recipe.Palette!;
            var painted = new List<(string Field, string Color)> { ("art/palettes.json: data.colors.wall of '" + palette.Name + "'", "wall") };
            AddRoofs(recipe.Parts, "buildings/building-art.json: '" + recipe.Name + "'", painted);
            foreach (var (field, name) in painted)
            {
                Color color;
                if (name.StartsWith('#'))
                {
                    Assert.True(Color.TryParseHex(name, out color), $"{field}: '{name}' is not a colour");
                }
                else
                {
                    Assert.True(palette.TryGetColor(name, out color), $"{field}: '{palette.Name}' has no colour '{name}'");
                }

                double contrast = Contrast(color, grass);
                Assert.True(contrast >= 3.5, $"{field} ('{name}') keeps only {contrast:0.00}:1 against data.colors.grass of 'Temperate' in art/palettes.json");
            }
        }
    }

    private static void AddRoofs(List<PartRecipe> parts, string path, List<(string Field, string Color)> painted)
    {
        foreach (var part in parts)
        {
            string here = path + "/" + part.Name;
            foreach (var shape in part.Shapes)
            {
                if (shape is GableRoofShape or HipRoofShape)
                {
                    painted.Add((here + " roof color", shape.Color));
                }
            }

            AddRoofs(part.Children, here, painted);
        }
    }

    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c)
    {
        static double Linear(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));
    }
}
