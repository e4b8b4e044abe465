/*
 * Writes the reward manager's state into one FlatBuffers table and rebuilds it at load. Serialize
 * first writes the vectors and nested tables, keeps their offsets, and only then opens the main
 * table to store them. InitializeSteps calls Deserialize when save data exists and skips
 * IslandSetup in that case, so the available packs and the pending property type come from the
 * table alone. The toolbar's fields are written here but not read back here: InitializeSteps hands
 * the same table to the toolbar. Pack lists and count lists are stored in opposite directions, so
 * each reader has to match its writer.
 */
using Google.FlatBuffers;
using Ovra.Buildings;
using Ovra.Core;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Platform;
using Ovra.Island.Generation;
using Ovra.UI.BuildingBar;

namespace Ovra.BuildingRewards;

/// <summary>The manager's save table, which also carries the main toolbar's building buttons, pack counter and undo.</summary>
public sealed partial class BuildingRewardManager
{
    /// <summary>
    /// FlatBuffers does not allow a vector or table to be started while another table is open, so
    /// everything with its own offset is built before StartSerializedBuildingRewardManager. A new
    /// list field needs its vector built up here and its Add call below.
    /// </summary>
    public Offset<SerializedBuildingRewardManager> Serialize(FlatBufferBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        // Outside high-score mode, or without a toolbar in the scene, this is null: buttons and
        // undo keep default offsets, which leaves those fields out of the table, and the pack
        // count is written as 0.
        BuildingBarHighscore? toolbar = GameState.GameMode == GameMode.Highscore ? BuildingBarHighscore : null;
        VectorOffset available = SerializePacks(builder, _availablePacks);
        VectorOffset buttons = toolbar?.SerializeBuildingButtons(builder) ?? default;
        VectorOffset rewardedPacks = SerializePacks(builder, _rewardedPacks);
        VectorOffset rewardedBuildings = SerializeCounts(builder, _rewardedBuildingsOrder, _rewardedBuildings);
        VectorOffset pool = SerializeCounts(builder, _randomBuildingPoolOrder, _randomBuildingPool);
        Offset<SerializedUndo> undo = toolbar?.SerializeUndo(builder) ?? default;
        VectorOffset expansion = SerializePacks(builder, _unlockedExpansionPacks);
        Offset<SerializedLastNotChosenPack> lastNotChosen = default;
        // With no such pack the offset stays default and the field is absent, which Deserialize
        // turns back into null.
        if (_lastNotChoosenPack != null)
        {
            SerializedLastNotChosenPack.StartSerializedLastNotChosenPack(builder);
            // The id is a struct stored inline, so it has to be written while its table is open,
            // directly before the Add call that records it.
            SerializedLastNotChosenPack.AddPackGuid(builder, _lastNotChoosenPack.Guid.Serialize(builder));
            lastNotChosen = SerializedLastNotChosenPack.EndSerializedLastNotChosenPack(builder);
        }

        VectorOffset display = SerializePacks(builder, _currentPacksToDisplay);
        VectorOffset banned = SerializePacks(builder, _packsToBanOnNextIsland);
        VectorOffset presented = SerializePacks(builder, _presentedExpansionPacks);

        SerializedBuildingRewardManager.StartSerializedBuildingRewardManager(builder);
        SerializedBuildingRewardManager.AddAvailableBuildingPacks(builder, available);
        SerializedBuildingRewardManager.AddBuildingButtons(builder, buttons);
        SerializedBuildingRewardManager.AddOwnedBuildingPacks(builder, toolbar?.BuildingPackCount ?? 0);
        SerializedBuildingRewardManager.AddRewardedBuildingPacks(builder, rewardedPacks);
        SerializedBuildingRewardManager.AddRewardedBuildings(builder, rewardedBuildings);
        SerializedBuildingRewardManager.AddRandomBuildingPool(builder, pool);
        SerializedBuildingRewardManager.AddUndo(builder, undo);
        SerializedBuildingRewardManager.AddRewardedExpansionPacks(builder, expansion);
        SerializedBuildingRewardManager.AddLastNotChosenPack(builder, lastNotChosen);
        SerializedBuildingRewardManager.AddCurrentPacksToDisplay(builder, display);
        // This is the property still waiting for its pack, not the island's own: FindCandidates
        // resets it to None once that pack is offered, so a reload does not offer it twice.
        SerializedBuildingRewardManager.AddCurrentPropertyType(builder, (int)_newIslandPropertyType);
        SerializedBuildingRewardManager.AddNextIslandBannedPacks(builder, banned);
        SerializedBuildingRewardManager.AddNumRerolls(builder, _numRerolls);
        SerializedBuildingRewardManager.AddPresentedExpansionPacks(builder, presented);
        SerializedBuildingRewardManager.AddNumBargains(builder, _numBargains);
        return SerializedBuildingRewardManager.EndSerializedBuildingRewardManager(builder);
    }

    int ISerializedManager.SerializeTable(FlatBufferBuilder builder) => Serialize(builder).Value;

    /// <summary>
    /// Reads the saved state back. The file is outside input: unknown ids are dropped with a warning, negative
    /// weights and counters read as 0, and a property type or count out of range fails the load.
    /// </summary>
    private void Deserialize(SerializedBuildingRewardManager table)
    {
        // InitializeSteps calls this in any mode when a table exists; a sandbox game keeps its
        // empty reward lists.
        if (GameState.GameMode == GameMode.Sandbox)
        {
            return;
        }

        // Checked before any list is touched, so an undefined property type fails the load with
        // the manager's state unchanged.
        if (!Enum.IsDefined((IslandPropertiesType)table.CurrentPropertyType))
        {
            throw new InvalidDataException("The save names island property " + table.CurrentPropertyType + ", which the game does not have.");
        }

        GuidManager guids = RootManager.GetManager<GuidManager>();
        // Id vectors hold their list back to front: read from the last element down to keep the saved order.
        ReadPacks(guids, table.AvailableBuildingPacksLength, table.AvailableBuildingPacks, _availablePacks);
        ReadPacks(guids, table.RewardedBuildingPacksLength, table.RewardedBuildingPacks, _rewardedPacks);
        ReadCounts(guids, table.RewardedBuildingsLength, table.RewardedBuildings, _rewardedBuildingsOrder, _rewardedBuildings, "granted count");
        ReadCounts(guids, table.RandomBuildingPoolLength, table.RandomBuildingPool, _randomBuildingPoolOrder, _randomBuildingPool, "pool weight");
        // ReadPacks fills a list while the unlocked packs are a set, so they pass through a
        // temporary one. UnionWith adds to the set without clearing it.
        var expansion = new List<BuildingPack>();
        ReadPacks(guids, table.RewardedExpansionPacksLength, table.RewardedExpansionPacks, expansion);
        _unlockedExpansionPacks.UnionWith(expansion);
        _lastNotChoosenPack = null;
        if (table.LastNotChosenPack?.PackGuid is { } lastGuid && (lastGuid.A != 0 || lastGuid.B != 0))
        {
            // An id that no longer resolves leaves the field null after the warning.
            _lastNotChoosenPack = Resolve(guids, lastGuid.Deserialize());
        }

        // Restoring a pending offer makes GetBuildingPacks return these same packs instead of
        // drawing new ones.
        ReadPacks(guids, table.CurrentPacksToDisplayLength, table.CurrentPacksToDisplay, _currentPacksToDisplay);
        ReadPacks(guids, table.NextIslandBannedPacksLength, table.NextIslandBannedPacks, _packsToBanOnNextIsland);
        ReadPacks(guids, table.PresentedExpansionPacksLength, table.PresentedExpansionPacks, _presentedExpansionPacks);
        _newIslandPropertyType = (IslandPropertiesType)table.CurrentPropertyType;
        _numRerolls = ReadCounter(table.NumRerolls, "rerolls");
        _numBargains = ReadCounter(table.NumBargains, "bargains");
    }

    /// <summary>
    /// Serves all the pack lists, though the start call is named after one field: their vectors
    /// share the same inline id elements. An empty list gives a default offset, so the field is
    /// absent and reads back with length 0.
    /// </summary>
    private static VectorOffset SerializePacks(FlatBufferBuilder builder, IReadOnlyCollection<BuildingPack> packs)
    {
        if (packs.Count == 0)
        {
            return default;
        }

        SerializedBuildingRewardManager.StartAvailableBuildingPacksVector(builder, packs.Count);
        // The builder grows downwards, so packs A, B, C end up stored as C, B, A; ReadPacks starts
        // at index 2 and gets A, B, C again.
        foreach (BuildingPack pack in packs)
        {
            pack.Guid.Serialize(builder);
        }

        return builder.EndVector();
    }

    private static VectorOffset SerializeCounts(FlatBufferBuilder builder, List<BuildingSetting> order, Dictionary<BuildingSetting, int> counts)
    {
        if (order.Count == 0)
        {
            return default;
        }

        // Each entry is a table of its own and must be finished before the vector starts, so the
        // offsets are collected first. The generated Create method adds them in reverse, which
        // keeps index 0 first and lets ReadCounts read forwards.
        var entries = new Offset<SerializedUnlockedBuilding>[order.Count];
        for (int i = 0; i < order.Count; i++)
        {
            SerializedUnlockedBuilding.StartSerializedUnlockedBuilding(builder);
            SerializedUnlockedBuilding.AddBuildingAssetGuid(builder, order[i].Guid.Serialize(builder));
            SerializedUnlockedBuilding.AddAmount(builder, counts[order[i]]);
            entries[i] = SerializedUnlockedBuilding.EndSerializedUnlockedBuilding(builder);
        }

        return SerializedBuildingRewardManager.CreateRewardedBuildingsVector(builder, entries);
    }

    /// <summary>
    /// Replaces the target's contents. Unknown packs are skipped, and of a repeated pack only the
    /// first in saved order is kept.
    /// </summary>
    private static void ReadPacks(GuidManager guids, int length, Func<int, SerializedAssetGuid?> element, List<BuildingPack> into)
    {
        into.Clear();
        for (int i = length - 1; i >= 0; i--)
        {
            if (Resolve(guids, element(i).Deserialize()) is { } pack && !into.Contains(pack))
            {
                into.Add(pack);
            }
        }
    }

    /// <summary>
    /// Rebuilds the order list and the dictionary together. They must hold the same types, because
    /// code that walks the order list indexes the dictionary without checking.
    /// </summary>
    private static void ReadCounts(GuidManager guids, int length, Func<int, SerializedUnlockedBuilding?> element, List<BuildingSetting> order, Dictionary<BuildingSetting, int> counts, string what)
    {
        order.Clear();
        counts.Clear();
        for (int i = 0; i < length; i++)
        {
            if (element(i) is not { } saved)
            {
                continue;
            }

            AssetGuid id = saved.BuildingAssetGuid.Deserialize();
            // An unknown type is skipped before its amount is looked at, so a bad amount on it
            // cannot fail the load.
            if (guids.GetScriptableObjectFromGuid<BuildingSetting>(id) is not { } type)
            {
                Log.Warning("The save's building rewards name the unknown building type " + id + "; it is left out.");
                continue;
            }

            // Only amounts above the limit throw; the limit itself is accepted, and the message
            // uses the caller's wording to tell a granted count from a pool weight.
            if (saved.Amount > BuildingBarHighscore.MAX_SAVED_AMOUNT)
            {
                throw new InvalidDataException("The save holds a " + what + " of " + saved.Amount + " for " + type.AssetName + "; at most " + BuildingBarHighscore.MAX_SAVED_AMOUNT + " is possible.");
            }

            // The first entry of a repeated type wins. A saved -3 becomes 0 but the type still
            // joins: a pool weight of 0 is not drawable until a refill raises it, and a granted
            // count of 0 still counts as granted where only the key is checked.
            if (counts.TryAdd(type, Math.Max(0, saved.Amount)))
            {
                order.Add(type);
            }
        }
    }

    private static BuildingPack? Resolve(GuidManager guids, AssetGuid id)
    {
        BuildingPack? pack = guids.GetScriptableObjectFromGuid<BuildingPack>(id);
        if (pack == null)
        {
            Log.Warning("The save's building rewards name the unknown building pack " + id + "; it is left out.");
        }

        return pack;
    }

    /// <summary>
    /// Rerolls and bargains follow the same limits as the amounts above: a saved -2 reads as 0, in
    /// line with ModifyRerolls and ModifyBargains, which never go below 0, while a value over the
    /// limit throws.
    /// </summary>
    private static int ReadCounter(int saved, string what)
    {
        if (saved > BuildingBarHighscore.MAX_SAVED_AMOUNT)
        {
            throw new InvalidDataException("The save holds " + saved + " " + what + "; at most " + BuildingBarHighscore.MAX_SAVED_AMOUNT + " is possible.");
        }

        return Math.Max(0, saved);
    }
}
