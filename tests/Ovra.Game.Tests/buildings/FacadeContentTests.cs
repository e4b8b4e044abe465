/*
 * Checks that building looks from the real catalogue reach placed buildings in two ways: through
 * an unlock earned by finishing an island, and through a variant index passed to Create in a
 * sandbox game. The constructor copies the catalogue's types, prefabs and unlock batches into a
 * fresh BuildingWorld, and this must happen before a test calls Start. Looks then reads which
 * variant object is active on a placed building. Unlocks live in PlayerPreferences, which both
 * tests share, so the keys are cleared before and after each test.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Core;
using Ovra.Core.AssetManagement;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Scenes;

namespace Ovra.Game.Tests.Buildings;

/// <summary>The catalogue's facades and unlock batches, placed through the registry.</summary>
public sealed class FacadeContentTests : IDisposable
{
    /// <summary>
    /// Loaded on first use and then shared by each test instance, so the tests must leave the
    /// catalogue's objects as they found them.
    /// </summary>
    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFolder.DefaultPath));

    private readonly BuildingWorld _world = new();
    private readonly BuildingManagerSettings _catalogue = Content.Value.GetSingle<BuildingManagerSettings>();

    public FacadeContentTests()
    {
        foreach (var type in Content.Value.GetAll<BuildingSetting>())
        {
            _world.GuidSettings.ScriptableObjectsWithGuids.Add(type);
        }

        foreach (var template in Content.Value.Templates.Values)
        {
            _world.GuidSettings.PrefabsWithGuids.Add(template.Root.GetComponent<PrefabWithGuid>());
        }

        _world.Settings.ArtVariantBuildingUnlockBatches = _catalogue.ArtVariantBuildingUnlockBatches;
        ClearPreferences();
    }

    public void Dispose()
    {
        _world.Dispose();
        ClearPreferences();
    }

    private static BuildingSetting Type(string name) => Content.Value.Find<BuildingSetting>(name)!;

    /// <summary>
    /// Reads the active flags of variants 0 (default) and 1 (facade), so (false, true) means the
    /// facade alone is showing. It also asserts that the default variant hangs directly beneath the
    /// art instance.
    /// </summary>
    private static (bool Default, bool Facade) Looks(Building building)
    {
        ArtVariant variant = building.ArtInstance.GetComponent<ArtVariant>()!;
        Assert.Same(building.ArtInstance.Transform, variant.Variants[0].Transform.Parent);
        return (variant.Variants[0].ActiveSelf, variant.Variants[1].ActiveSelf);
    }

    private void ClearPreferences()
    {
        foreach (BuildingArtVariantUnlockBatch batch in _catalogue.ArtVariantBuildingUnlockBatches)
        {
            // A batch leaves two kinds of key behind: its own, and one per building under the
            // asset name. Leaving either would carry an unlock into the next test.
            PlayerPreferences.DeleteKey(batch.UnlockBatchPreference);
            foreach (BuildingArtVariantUnlock unlock in batch.BuildingArtVariantUnlocks)
            {
                PlayerPreferences.DeleteKey(unlock.Building!.AssetName);
            }
        }
    }

    [Fact]
    public void Completing_the_final_island_unlocks_its_facades_for_buildings_placed_afterwards()
    {
        _world.Start();
        BuildingSetting temple = Type("Temple");
        BuildingSetting cottage = Type("Cottage");

        Building before = _world.Place(temple, Vector3.Zero);
        Assert.Equal((true, false), Looks(before));
        Assert.True(_world.Registry.HaveBuildingVariantsToUnlockOnCompletingIslandIndex(19));
        Assert.False(_world.Registry.HaveBuildingVariantsToUnlockOnCompletingIslandIndex(18));

        _world.Registry.UnlockBuildingArtVariantsForIslandIndex(19);
        Building after = _world.Place(temple, new Vector3(10f, 0f, 0f));
        Building otherBatch = _world.Place(cottage, new Vector3(20f, 0f, 0f));

        Assert.Equal((false, true), Looks(after));
        Assert.True(after.IsUsingFacade);
        Assert.True(_world.Registry.HaveUnlockedFacade(Type("CityCenter")));
        Assert.False(_world.Registry.HaveUnlockedFacade(cottage));
        Assert.Equal((true, false), Looks(otherBatch));
        // The temple placed before the unlock keeps its default look; only later placements take
        // the facade.
        Assert.Equal((true, false), Looks(before));
        Assert.False(_world.Registry.HaveBuildingVariantsToUnlockOnCompletingIslandIndex(19));
    }

    [Fact]
    public void A_sandbox_facade_of_a_catalogue_type_survives_save_and_load()
    {
        _world.Start();
        _world.Restart(null, GameMode.Sandbox);
        BuildingSetting windmill = Type("Windmill");
        // The argument before the position is the variant: 1 here gives the facade, 0 on the next
        // line the default.
        _world.Registry.Create(windmill, 0, 0, default, true, 1, Vector3.Zero, Vector3.One, Vector3.Zero);
        _world.Registry.Create(windmill, 0, 0, default, true, 0, new Vector3(8f, 0f, 0f), Vector3.One, Vector3.Zero);

        // Save runs first, as the argument, so the restarted world is built from the state of the
        // old one.
        _world.Restart(_world.Save(), GameMode.Sandbox);

        Assert.Equal(2, _world.Registry.Buildings.Count);
        Assert.Equal((false, true), Looks(_world.Registry.Buildings[0]));
        Assert.True(_world.Registry.Buildings[0].IsUsingFacade);
        Assert.Equal((true, false), Looks(_world.Registry.Buildings[1]));
    }
}
