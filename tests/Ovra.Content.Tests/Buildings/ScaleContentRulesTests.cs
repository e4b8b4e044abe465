using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;
using Ovra.BurnCards;
using Ovra.Island;

namespace Ovra.Content.Tests.Buildings;

/// <summary>
/// Buildings are the largest things on an island after its terrain: no scattered tree, rock or flower, nor a tree in
/// bloom, stands over the one-storey house, and the temple and city centre tower over it by as much as the start view
/// asks of them on screen (a house 30 pixels tall, a temple or city centre 50).
/// </summary>
public class ScaleContentRulesTests
{
    private const string HOUSE = "Cottage";
    private const float LANDMARK_TO_HOUSE = 50f / 30f;

    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    [Fact]
    public void No_scenery_at_its_largest_scatter_scale_and_no_tree_in_bloom_stands_taller_than_the_house()
    {
        float house = Height(Type(HOUSE).ArtPrefabs[0]);
        var problems = new List<string>();
        var largestTreeScale = 0f;
        var levels = Content.Value.GetSingle<LevelGenerationManagerSettings>().Levels.SelectMany(row => row.Collection!.LevelGenerators).Distinct();
        foreach (LevelGeneration level in levels.Select(l => l!))
        {
            var generators = new List<IslandGeneration>();
            level.SceneObject.GetComponentsInChildren(generators, true);
            foreach (IslandGeneration generator in generators.Where(g => g.NeedSurface))
            {
                float scale = generator.Data.Scale.UniformScale ? generator.Data.Scale.ScaleX.Y : generator.Data.Scale.ScaleY.Y;
                // The markers of island-property buildings stand for buildings, not scenery.
                foreach (SceneObject asset in Placeable(generator.Data).Where(a => a.GetComponent<IslandPropertiesReference>() == null))
                {
                    float height = Height(asset) * scale;
                    if (asset.GetComponent<EnviromentReference>()?.BuildingReference is { IsTree: true })
                    {
                        largestTreeScale = MathF.Max(largestTreeScale, scale);
                    }

                    if (height > house)
                    {
                        problems.Add($"{level.Name}/{generator.Name}: '{asset.Name}' stands {height:0.00} at scale {scale:0.00}, over the {HOUSE}'s {house:0.00}");
                    }
                }
            }
        }

        // A tree in bloom keeps the scale of the tree it replaces.
        foreach (SceneObject bloom in Content.Value.Templates.Values.Select(t => t.Root).Where(r => r.GetComponent<BloomingTreePrefab>() != null))
        {
            float height = Height(bloom) * largestTreeScale;
            if (height > house)
            {
                problems.Add($"'{bloom.Name}' in bloom stands {height:0.00} on a tree of scale {largestTreeScale:0.00}, over the {HOUSE}'s {house:0.00}");
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("Temple")]
    [InlineData("CityCenter")]
    public void A_landmark_stands_taller_than_the_house_by_the_share_its_place_on_screen_asks(string landmark)
    {
        float house = Height(Type(HOUSE).ArtPrefabs[0]);
        foreach (SceneObject art in Type(landmark).ArtPrefabs)
        {
            float height = Height(art);
            Assert.True(height >= house * LANDMARK_TO_HOUSE, $"'{art.Name}' stands {height:0.00}, under {LANDMARK_TO_HOUSE:0.00} times the {HOUSE}'s {house:0.00}");
        }
    }

    private static BuildingSetting Type(string name) => Content.Value.GetAll<BuildingSetting>().Single(t => t.AssetName == name);

    /// <summary>The top of the default look above the art's foot.</summary>
    private static float Height(SceneObject art)
    {
        var look = art.GetComponent<ArtVariant>() is { Variants.Count: > 0 } variant ? variant.Variants[0] : art;
        var renderers = new List<MeshRenderer>();
        look.GetComponentsInChildren(renderers, includeInactive: true);
        return renderers.Max(r => art.Transform.InverseTransformPoint(r.WorldBounds.Max).Y);
    }

    private static IEnumerable<SceneObject> Placeable(IslandGenerationData data)
    {
        IEnumerable<SceneObject?> assets = data.EnviromentSelection;
        if (data.BiomeEnvironmentCollection is { } collection)
        {
            assets = assets.Append(collection.Default).Concat(collection.BiomAsset.SelectMany(row => row.Asset.Concat(row.SandboxAsset)));
        }

        return assets.Where(a => a != null).Select(a => a!).Distinct();
    }
}
