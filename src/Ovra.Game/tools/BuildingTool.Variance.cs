/*
 * Lets the sandbox player step through the looks of the held building. ChangeBuildingVariance
 * walks _forceIndex round the available slots, sets _artVariantIndex to match, and only then has
 * the new art picked and the choice remembered. While _forceIndex stays at 0 or above,
 * UpdateSpawning does not report a used prefab to the type's seed tracker.
 */
using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Island.Generation;
using Ovra.Sandbox;

namespace Ovra.Tools;

public sealed partial class BuildingTool
{
    /// <summary>
    /// Steps the held art forward or back through the type's variants in the sandbox, passing over copies of the
    /// art on show; the facade slot comes last. The sandbox remembers the step for the type.
    /// </summary>
    public void ChangeBuildingVariance(int direction)
    {
        BuildingSetting type = Type;
        if (direction == 0 || !IsSandbox)
        {
            return;
        }

        // Without a biome collection, a locked facade takes one slot off the count.
        int count = type.BiomeCollection != null ? type.BiomeCollection.GetLength(LevelGenerationManager.CurrentBiome, true) : type.GetVariationCount();
        if (type.BiomeCollection == null && type.HaveFacadeVariation && !RootManager.GetManager<BuildingManager>().HaveUnlockedFacade(type))
        {
            count--;
        }

        if (count < 2)
        {
            return;
        }

        int artCount = type.ArtPrefabs.Length + type.SandboxVariance.Length;
        _forceIndex = _currentBuildingIndex;
        // The walk wraps: with 4 slots, a step on from 3 lands on 0 and a step back from 0 on 3.
        // The bound ends it when all art shares one name.
        for (int i = 0; i < count; i++)
        {
            _forceIndex += direction;
            if (_forceIndex < 0)
            {
                _forceIndex = count - 1;
            }
            else if (_forceIndex >= count)
            {
                _forceIndex = 0;
            }

            if (type.BiomeCollection == null && _forceIndex >= artCount)
            {
                _artVariantIndex = 1;
                break;
            }

            _artVariantIndex = 0;
            // ArtAt covers only indexes below artCount, so a biome type or a start on the facade
            // slot accepts the step without comparing names.
            if (type.BiomeCollection != null || _currentBuildingIndex >= artCount || ArtAt(type, _forceIndex).Name != ArtAt(type, _currentBuildingIndex).Name)
            {
                break;
            }
        }

        PickNewArtVariant();
        RootManager.FindManager<SandboxManager>()?.SetLastUsedVariance(type, _forceIndex);
    }

    private static Engine.Scenes.SceneObject ArtAt(BuildingSetting type, int index) =>
        index < type.ArtPrefabs.Length ? type.ArtPrefabs[index] : type.SandboxVariance[index - type.ArtPrefabs.Length];
}
