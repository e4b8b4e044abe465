/*
 * Turns the tracked state into a FlatBuffers table and rebuilds it from one. Buildings are written
 * as registry indices and pending bursts as positions in the saved rock list, because object
 * references cannot be stored. Restore maps an index back to a building and makes a new tracker
 * for it, so the registry must already hold its restored buildings. Loading goes from trackers to
 * pending bursts to event handlers, since the later steps read what the earlier ones filled in.
 */
using Google.FlatBuffers;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Rendering;

namespace Ovra.Buildings;

/// <summary>Saving and restoring the leyline, the rocks and their pending bursts.</summary>
public sealed partial class IslandPropertiesBuildingManager
{
    public Offset<SerializedPropertiesBuildingManager> Serialize(FlatBufferBuilder builder)
    {
        // Without a leyline the offset stays at its default, so the field is left out of the table
        // and Deserialize finds no leyline.
        Offset<SerializedPropertiesBuilding> leyline = _leylineBuilding != null ? SerializeTracker(builder, _leylineBuilding) : default;
        // FlatBuffers allows no nesting while building, so each child table and vector is finished
        // before the table that refers to it is started.
        var rocks = new Offset<SerializedPropertiesBuilding>[_allSacredRocks.Count];
        for (int i = 0; i < rocks.Length; i++)
        {
            rocks[i] = SerializeTracker(builder, _allSacredRocks[i]);
        }

        VectorOffset rocksVector = SerializedPropertiesBuildingManager.CreateSacredRocksVector(builder, rocks);
        var parts = new Offset<SerializedLeylinePart>[_leylineParts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            // An empty slot gets a default offset, which keeps each part at its own index.
            parts[i] = _leylineParts[i]?.Serialize(builder) ?? default;
        }

        VectorOffset partsVector = LeylinePartSlots.CreateLeylinePartsVector(builder, parts);
        // Filled from first to last, so the stored vector stands reversed.
        SerializedPropertiesBuildingManager.StartLeylineDelayedRewardsVector(builder, _delayedLeylineRewards.Count);
        foreach (float remaining in _delayedLeylineRewards)
        {
            builder.AddFloat(remaining);
        }

        VectorOffset delayedRewards = builder.EndVector();
        var delays = new Offset<SerializedSacredRockDelay>[_sacredRockDelayed.Count];
        int written = 0;
        foreach ((ScoreTrackingBuilding rock, float remaining) in _sacredRockDelayed)
        {
            // Stores the rock's place in _allSacredRocks, the same order in which the rocks were
            // written. The reversed order of the finished vector does no harm, because each entry
            // names its rock.
            delays[written++] = SerializedSacredRockDelay.CreateSerializedSacredRockDelay(builder, _allSacredRocks.IndexOf(rock), remaining);
        }

        // Filled from first to last, so the stored vector stands reversed.
        SerializedPropertiesBuildingManager.StartSacredRockDelaysVector(builder, written);
        for (int i = 0; i < written; i++)
        {
            builder.AddOffset(delays[i].Value);
        }

        VectorOffset delaysVector = builder.EndVector();
        return SerializedPropertiesBuildingManager.CreateSerializedPropertiesBuildingManager(builder, _currentLimitLeyline, leyline, rocksVector, partsVector,
            _queuedLeylineRewards, _leylinesEffectThreshold, delayedRewards, delaysVector);
    }

    int ISerializedManager.SerializeTable(FlatBufferBuilder builder) => Serialize(builder).Value;

    /// <summary>After the registry has restored the buildings: each saved id is mapped once to its restored building; what it cannot map is skipped.</summary>
    public void Deserialize(SerializedPropertiesBuildingManager saved)
    {
        // Initialize sets the registry before it calls this. Restored entries are added to the
        // lists without clearing them, so the manager should not be tracking anything yet.
        BuildingManager registry = _buildingManager!;
        _currentLimitLeyline = saved.LeylineScoreLimit;
        if (saved.Leyline is { } leyline && Restore(registry, leyline) is { } leylineTracker)
        {
            TrackLeyline(leylineTracker);
            for (int j = 0; j < _leylineParts.Length && j < saved.LeylinePartsLength; j++)
            {
                _leylineParts[j]?.Deserialize(saved.GetLeylinePartOrDefault(j));
            }

            for (int i = 0; i < saved.LeylineDelayedRewardsLength; i++)
            {
                _delayedLeylineRewards.Add(saved.LeylineDelayedRewards(i));
            }

            // The bounds hold whatever was saved: no negative queue, and a threshold of at least
            // 1.
            _queuedLeylineRewards = Math.Max(0, saved.LeylineRewardsQueued);
            _leylinesEffectThreshold = Math.Max(1, saved.LeylineScoreThreshold);
            _leylineRewardFxActive = false;
        }

        // A rock whose building was not restored keeps its place in the list, so the saved delay indices still match.
        var restored = new ScoreTrackingBuilding?[saved.SacredRocksLength];
        for (int i = 0; i < saved.SacredRocksLength; i++)
        {
            if (saved.SacredRocks(i) is not { } entry || Restore(registry, entry) is not { } rock)
            {
                continue;
            }

            restored[i] = rock;
            _allSacredRocks.Add(rock);
            // HaveFinished is also true for a rock still waiting to burst, so this makes both
            // kinds dormant; the loop over the delays wakes the waiting ones.
            if (rock.HaveFinished)
            {
                rock.Building.SetDormant();
            }

            SetSacredRockFill(rock);
        }

        for (int i = 0; i < saved.SacredRockDelaysLength; i++)
        {
            if (saved.SacredRockDelays(i) is not { } delay || delay.Index < 0 || delay.Index >= restored.Length || restored[delay.Index] is not { } rock)
            {
                continue;
            }

            rock.Building.RemoveDormant();
            _sacredRockDelayed.Add((rock, delay.Delay));
        }

        // Must follow the restoring of the trackers, as AttachHandlers picks the events by what is
        // tracked and returns early once it has run.
        AttachHandlers();
        _scoreTrackingActive = _leylineBuilding != null || _allSacredRocks.Count > 0;
    }

    /// <summary>
    /// Without a registry the building index is saved as -1; on load, Restore returns null for an
    /// index the registry cannot map.
    /// </summary>
    private Offset<SerializedPropertiesBuilding> SerializeTracker(FlatBufferBuilder builder, ScoreTrackingBuilding tracker) =>
        SerializedPropertiesBuilding.CreateSerializedPropertiesBuilding(builder, tracker.Score, _buildingManager?.GetBuildingIndex(tracker.Building) ?? -1,
            tracker.LastScoreGiven, tracker.HaveFinished, tracker.HadInput, tracker.CurrentValue, tracker.DesiredValue);

    private static ScoreTrackingBuilding? Restore(BuildingManager registry, SerializedPropertiesBuilding saved)
    {
        if (!registry.TryGetBuildingFromSavedIndex(saved.BuildingId, out Building? building))
        {
            return null;
        }

        // The renderers are not saved; the constructor reads them from the restored building. The
        // fills are taken as saved and not worked out again from the score limit.
        return new ScoreTrackingBuilding(building!)
        {
            Score = saved.Score,
            HaveFinished = saved.HaveFinished,
            LastScoreGiven = saved.LastScoreGained,
            HadInput = saved.HadInput,
            CurrentValue = saved.CurrentValue,
            DesiredValue = saved.DesiredValue,
        };
    }
}
