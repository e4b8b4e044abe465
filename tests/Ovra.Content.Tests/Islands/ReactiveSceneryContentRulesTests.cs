/*
 * Checks the repository's real content against what rising islets and hideable scenery need in
 * play. One test reads the wave pool settings. The other goes from the level settings to the
 * islets of each submerging level, then looks at the scenery art for each biome in three named
 * collections. Both share one lazily loaded database and only read it, so they can run in either
 * order.
 */
using Ovra.Content.Loading;
using Ovra.Environment;
using Ovra.Island;
using Ovra.Island.Generation;

namespace Ovra.Content.Tests.Islands;

/// <summary>The rules the rising islands and the hideable scenery place on the content.</summary>
public class ReactiveSceneryContentRulesTests
{
    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    private static readonly BiomeType[] Biomes = [BiomeType.Temperate, BiomeType.Tundra, BiomeType.Tropical];

    [Fact]
    public void The_wave_pool_holds_at_least_one_wave_and_the_shore_rays_see_the_scratch_layer()
    {
        var settings = Content.Value.GetSingle<SubmergedIslandManagerSettings>();
        Assert.True(settings.PooledAmount >= 1, "SubmergedIslandManagerSettings.pooledAmount is " + settings.PooledAmount);
        // LayerMask is a bit set, so the layer index is first turned into its bit: for layer 12
        // that is 1 << 12 = 4096. Other bits in the mask do not matter here.
        Assert.True((settings.LayerMask & (1 << SubmergeWaveSpawner.SCRATCH_LAYER)) != 0, "SubmergedIslandManagerSettings.layerMask lacks layer 12");
        Assert.NotNull(settings.WavePrefab?.Root.GetComponent<SubmergeWave>());
    }

    [Fact]
    public void Submerge_levels_raise_islets_in_steps_and_every_biome_has_hideable_grass_bushes_and_small_rocks()
    {
        var levels = Content.Value.GetSingle<LevelGenerationManagerSettings>().Levels
            .SelectMany(row => row.Collection!.LevelGenerators).Distinct().Select(l => l!)
            .Where(l => l.IslandSettings.IslandProperties == IslandPropertiesType.Submerge).ToList();
        // Without this, content with no submerging level would skip the loop and pass with nothing
        // checked.
        Assert.NotEmpty(levels);
        foreach (LevelGeneration level in levels)
        {
            var generators = new List<IslandGeneration>();
            level.SceneObject.GetComponentsInChildren(generators, true);
            var rising = generators.Where(g => g.Data.Submerged.Submerged).ToList();
            Assert.True(rising.Count > 0, level.Name + " raises no islet");
            Assert.All(rising, g => Assert.True(g.Data.Submerged.Steps >= 1 && g.Data.Submerged.StartY > 0f, level.Name + "/" + g.Name + " rises in no step"));
        }

        foreach (string collection in new[] { "BiomeGrass", "BiomeBushes", "BiomeSmallRocks" })
        {
            var assets = Content.Value.Find<BiomeEnvironmentCollection>(collection)!;
            foreach (BiomeType biome in Biomes)
            {
                var art = assets.GetAsset(biome, -1, false);
                // Missing art fails here too, since the null passes through to the comparison; the
                // collider lookup below relies on that.
                Assert.True(art?.GetComponent<Hideable>() != null, collection + " has no hideable for " + biome);
                var colliders = new List<Ovra.Engine.Physics.Collider>();
                art!.GetComponentsInChildren(colliders, true);
                // One collider on the hideable layer is enough; the rest may lie on other layers.
                Assert.Contains(colliders, c => c.SceneObject.Layer == Hideable.HIDEABLE_LAYER);
            }
        }
    }
}
