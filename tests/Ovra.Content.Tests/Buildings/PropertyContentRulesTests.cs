/*
 * Checks that the authored settings and art hold the components and values the assertions name.
 * Each test takes a settings object from the shared database with GetSingle, then walks from it
 * into prefab roots, child components or level generators. The database is loaded on first use and
 * the tests only read from it, so they can run in any order. Searches through children include
 * inactive objects, so a part that starts hidden still counts.
 */
using Ovra.Animation;
using Ovra.Buildings;
using Ovra.Code.Buildings;
using Ovra.Content.Loading;
using Ovra.Engine.Audio;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.FX.Buildings;
using Ovra.Island;
using Ovra.Island.Generation;

namespace Ovra.Content.Tests.Buildings;

/// <summary>What the leyline, the sacred rocks, the spirits and the lanterns need of their authored settings and art.</summary>
public class PropertyContentRulesTests
{
    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    [Fact]
    public void The_property_settings_name_both_types_whose_art_holds_the_parts_and_a_burst_whose_pieces_can_shrink()
    {
        IslandPropertiesBuildingManagerSettings settings = Content.Value.GetSingle<IslandPropertiesBuildingManagerSettings>();

        // Both references are checked before the loop below dereferences one, so an unset field
        // fails with its name instead of a null reference exception.
        Assert.True(settings.LaylineBuilding != null, "IslandPropertiesBuildingManagerSettings.laylineBuilding is not set");
        Assert.True(settings.SacredRockBuilding != null, "IslandPropertiesBuildingManagerSettings.sacredRockBuilding is not set");
        foreach (SceneObject art in settings.LaylineBuilding!.ArtPrefabs)
        {
            int renderers = Renderers(art).Count;
            // The minimum grows with the setting: 3 parts would need 4 * 3 = 12 renderers in each
            // art prefab, so raising LeylineArtParts can make existing art fail.
            Assert.True(renderers >= 4 * settings.LeylineArtParts,
                $"{art.Name} (art of {settings.LaylineBuilding.AssetName}) holds {renderers} mesh renderers, fewer than four for each of its {settings.LeylineArtParts} parts");
        }

        // The lookup gives null both when the setting is empty and when the root lacks the
        // component, so the one assertion below covers both cases.
        SacredRockExplode? burst = settings.SacredRockExplode?.Root.GetComponent<SacredRockExplode>();
        Assert.True(burst != null, "IslandPropertiesBuildingManagerSettings.sacredRockExplode has no SacredRockExplode on its root");
        var pieces = new List<SacredRockPieces>();
        burst!.SceneObject.GetComponentsInChildren(pieces, true);
        // Assert.All passes on an empty list, so a burst without pieces has to be caught here.
        Assert.NotEmpty(pieces);
        Assert.All(pieces, p => Assert.True(p.Transform.ChildCount > 0 && p.DecayDuration > 0f, $"piece {p.SceneObject.Name} of the burst has nothing to shrink or no decay"));
        Assert.All(settings.LeylineBurnCardReward, card => Assert.NotNull(card));
    }

    [Fact]
    public void The_spirit_and_the_lantern_carry_what_their_managers_drive()
    {
        SpiritManagerSettings spirits = Content.Value.GetSingle<SpiritManagerSettings>();
        SceneObject art = spirits.SpiritArt?.Root ?? throw new Xunit.Sdk.XunitException("SpiritManagerSettings.spiritArt is not set");

        // A missing effect makes the left side null, which is not equal to true, so no effect and
        // an effect without the property fail alike.
        Assert.True(art.GetComponentInChildren<ParticleEffect>(true)?.HasFloat(ParticleEffect.RADIUS_PROPERTY) == true, "the spirit art has no effect with a Radius property");
        Assert.True(art.GetComponentInChildren<AudioSource>(true) != null, "the spirit art has no audio source");
        Assert.True(art.GetComponentInChildren<RotateAroundAxisSimple>(true) != null, "the spirit art has nothing that orbits");
        Assert.True(art.GetComponentInChildren<ObjectBobbing>(true) is { Intensity: > 0f, Speed: > 0f }, "the spirit art has nothing that floats up and down");
        // The speed multiplier must end at 1, to three decimals, when the curve is evaluated at 1.
        Assert.Equal(1f, spirits.SpeedMulCurve.Evaluate(1f), 3);

        LanternManagerSettings lanterns = Content.Value.GetSingle<LanternManagerSettings>();
        LanternMovement? lantern = lanterns.Lantern?.Root.GetComponent<LanternMovement>();
        Assert.True(lantern != null, "LanternManagerSettings.lantern has no LanternMovement on its root");
        // Equal bounds are allowed: a range of 5 to 5 passes, while 0 to 5 and 5 to 4 fail.
        Assert.True(lantern!.LifetimeMinMax.X > 0f && lantern.LifetimeMinMax.Y >= lantern.LifetimeMinMax.X, "the lantern's lifetime range is not positive");
        Assert.True(lanterns.SpawnDelayMax >= lanterns.SpawnDelayMin && lanterns.MaxLanterns > 0, "LanternManagerSettings has an empty delay range or no room for lanterns");
    }

    [Fact]
    public void The_run_offers_Lava_levels_whose_markers_become_buildings_that_carry_a_spirit()
    {
        LevelGenerationManagerSettings levels = Content.Value.GetSingle<LevelGenerationManagerSettings>();
        // Biomes is tested as a set of flags, so a level that mixes Lava with other biomes counts
        // too. Distinct keeps a level that sits in several rows from being checked more than once.
        List<LevelGeneration> lava = levels.Levels.SelectMany(row => row.Collection!.LevelGenerators).Distinct()
            .Where(l => (l!.IslandSettings.Biomes & BiomeType.Lava) != 0).Select(l => l!).ToList();
        Assert.NotEmpty(lava);
        foreach (LevelGeneration level in lava)
        {
            var generators = new List<IslandGeneration>();
            level.SceneObject.GetComponentsInChildren(generators, true);
            // Follows each scattered asset to its marker, and from the marker to the building type
            // it names. Markers with an island property or without a building are dropped, and a
            // type stays if at least one of its art prefabs holds an AddSpirit.
            List<BuildingSetting> carriers = generators.SelectMany(g => g.Data.EnviromentSelection)
                .Select(asset => asset!.GetComponentInChildren<IslandPropertiesReference>(true))
                .Where(marker => marker != null && marker.IslandProperty == IslandProperties.None && marker.BuildingReference != null)
                .Select(marker => marker!.BuildingReference!)
                .Where(type => type.ArtPrefabs.Any(art => art.GetComponentInChildren<AddSpirit>(true) != null))
                .ToList();
            Assert.True(carriers.Count > 0, $"{level.Name} places no marker whose building's art holds an AddSpirit");
            // This covers all art prefabs of a carrier type, including those without an AddSpirit
            // of their own, so one variant lacking a SpiritPoint fails the level.
            Assert.All(carriers.SelectMany(type => type.ArtPrefabs), art => Assert.True(art.GetComponentInChildren<SpiritPoint>(true) != null, $"{art.Name} gets a spirit but has no SpiritPoint"));
        }
    }

    private static List<MeshRenderer> Renderers(SceneObject art)
    {
        var renderers = new List<MeshRenderer>();
        art.GetComponentsInChildren(renderers, true);
        return renderers;
    }
}
