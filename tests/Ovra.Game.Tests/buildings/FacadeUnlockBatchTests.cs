/*
 * Covers what happens when the same island is completed more than once. Two batches share island
 * index 4, one already marked as unlocked in PlayerPreferences and one not, and each names a
 * single building. Completing the island must switch on the look of the second building only, and
 * a further completion must change nothing. The batches are assigned to the world's settings
 * before Start, and the preferences are set after it.
 */
using Ovra.Buildings;
using Ovra.Core.SaveLoad;

namespace Ovra.Game.Tests.Buildings;

public sealed class FacadeUnlockBatchTests : IDisposable
{
    /// <summary>
    /// The keys this test writes: two batch markers and two building names. Dispose deletes them,
    /// so a new key must be added here too.
    /// </summary>
    private static readonly string[] Keys = ["facade_batch_done", "facade_batch_new", "FacadeBatchMill", "FacadeBatchTower"];

    private readonly BuildingWorld _world = new();

    public void Dispose()
    {
        foreach (string key in Keys)
        {
            PlayerPreferences.DeleteKey(key);
        }

        _world.Dispose();
    }

    [Fact]
    public void An_island_completed_again_applies_only_the_batches_not_yet_unlocked()
    {
        BuildingSetting mill = _world.Type("FacadeBatchMill");
        BuildingSetting tower = _world.Type("FacadeBatchTower");
        _world.Settings.ArtVariantBuildingUnlockBatches =
        [
            new BuildingArtVariantUnlockBatch { IslandIndex = 4, UnlockBatchPreference = "facade_batch_done", BuildingArtVariantUnlocks = [new BuildingArtVariantUnlock { Building = mill }] },
            new BuildingArtVariantUnlockBatch { IslandIndex = 4, UnlockBatchPreference = "facade_batch_new", BuildingArtVariantUnlocks = [new BuildingArtVariantUnlock { Building = tower }] },
        ];
        _world.Start();

        // The mill's batch was unlocked in an earlier game, and the player then chose the default look.
        PlayerPreferences.SetInt("facade_batch_done", 1);
        PlayerPreferences.SetInt("facade_batch_new", 0);
        PlayerPreferences.SetInt("FacadeBatchMill", 0);
        PlayerPreferences.SetInt("FacadeBatchTower", 0);
        Assert.True(_world.Registry.HaveBuildingVariantsToUnlockOnCompletingIslandIndex(4));

        _world.Registry.UnlockBuildingArtVariantsForIslandIndex(4);

        // The fallback of -1 keeps a missing key apart from a stored 0. The mill stays at the
        // player's 0, while the tower goes from 0 to 1.
        Assert.Equal((0, 1), (PlayerPreferences.GetInt("FacadeBatchMill", -1), PlayerPreferences.GetInt("FacadeBatchTower", -1)));
        // The mill counts as unlocked although its chosen look is 0, since unlocking and choosing
        // are separate.
        Assert.True(_world.Registry.HaveUnlockedFacade(mill) && _world.Registry.HaveUnlockedFacade(tower));

        // Once every batch is in, another completion changes no choice.
        PlayerPreferences.SetInt("FacadeBatchTower", 2);
        Assert.False(_world.Registry.HaveBuildingVariantsToUnlockOnCompletingIslandIndex(4));
        _world.Registry.UnlockBuildingArtVariantsForIslandIndex(4);
        Assert.Equal((0, 2), (PlayerPreferences.GetInt("FacadeBatchMill", -1), PlayerPreferences.GetInt("FacadeBatchTower", -1)));
    }
}
