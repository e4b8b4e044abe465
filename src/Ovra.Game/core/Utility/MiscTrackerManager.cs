/*
 * Keeps counters in one dictionary from string key to int, with flags stored as 1 and 0.
 * Initialize fills it from the loaded game, play code reads and changes it, and Serialize writes
 * it back. OnEnterNewIsland zeroes the keys whose constants carry the reset attribute, which are
 * found once by reflection. A missing key reads as 0 or false, and only the TryToGet methods tell
 * it apart from a stored zero.
 */
using System.Reflection;
using Google.FlatBuffers;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;

namespace Ovra.Code.Core.Utility;

/// <summary>Named integer counters of the current game, saved with it; some restart on every new island.</summary>
public sealed class MiscTrackerManager : IManager, ISerializedManager
{
    /// <summary>
    /// The attribute alone enrols a key for the island reset, provided the field is a public string
    /// constant. The string itself goes into saves, so changing it cuts the counter off from its
    /// saved value.
    /// </summary>
    [ResetOnIslandKey]
    public const string BOONS_USED_ON_ISLAND = "boons_used";

    [ResetOnIslandKey]
    public const string BUILDINGS_PLACED = "buildings_placed";

    [ResetOnIslandKey]
    public const string LEYLINE_BOONS = "leyline_boons";

    [ResetOnIslandKey]
    public const string ISLANDS_HIGHEST_SCORE_BUILDING = "highest_building_score";

    [ResetOnIslandKey]
    public const string NATURE_INTERACTIONS = "nature_interactions";

    [ResetOnIslandKey]
    public const string NUMBER_OF_UNDO = "undo_count";

    /// <summary>
    /// Keys without the attribute keep their values on a new island, though Reset() still zeroes
    /// them.
    /// </summary>
    public const string MOST_BUILDINGS_EVER_IN_TOOLBAR = "toolbar_buildings";
    public const string ISLAND_PROPERTIES_BEATEN = "island_properties_beaten";
    public const string BUILDINGS_SCORING_OVER_THRESHOLD_IN_A_ROW = "buildings_score_row";
    public const string SCORE_ON_LAST_NEGATIVE_BUILDING = "score_on_last_negative_building";
    public const string TOTAL_NR_OF_TEMPELS = "total_tempels";

    /// <summary>
    /// Static, so all instances share the one list; it must not be changed after it is built.
    /// </summary>
    private static List<string>? _keysToResetOnIslandChange;

    private readonly Dictionary<string, int> _table = new(StringComparer.Ordinal);

    public SaveTableSlot SaveTableSlot => SaveTableSlot.MiscTrackerManager;

    /// <summary>The loaded game holds a counter table.</summary>
    public static bool HaveSaveData => GameState.SaveData?.MiscTrackerManager is not null;

    public bool TryToGetInt(string key, out int value) => _table.TryGetValue(key, out value);

    public bool TryToGetBool(string key, out bool value)
    {
        bool present = _table.TryGetValue(key, out int stored);
        // Zero and negative counters read as false; the return value says only whether the key
        // exists.
        value = present && stored > 0;
        return present;
    }

    public int GetInt(string key) => _table.GetValueOrDefault(key);

    public bool GetBool(string key) => _table.TryGetValue(key, out int value) && value > 0;

    public void Set(string key, int value) => _table[key] = value;

    public void Set(string key, bool value) => _table[key] = value ? 1 : 0;

    public int Increase(string key) => Increase(key, 1);

    public int Increase(string key, int amount)
    {
        // A missing key counts from 0 and is created by the write below.
        int value = SaneAmount.Add(_table.GetValueOrDefault(key), amount);
        _table[key] = value;
        return value;
    }

    public int Decrease(string key) => Decrease(key, 1);

    public int Decrease(string key, int amount)
    {
        int value = SaneAmount.Subtract(_table.GetValueOrDefault(key), amount);
        _table[key] = value;
        return value;
    }

    public int DecreaseMinZero(string key) => DecreaseMinZero(key, 1);

    public int DecreaseMinZero(string key, int amount)
    {
        // Stops at zero: 3 less 5 stores and returns 0, where Decrease has no such floor.
        int value = Math.Max(0, SaneAmount.Subtract(_table.GetValueOrDefault(key), amount));
        _table[key] = value;
        return value;
    }

    public int KeepHighest(string key, int value)
    {
        // A missing key compares as 0, so a first value of -4 is not stored and 0 is returned.
        if (GetInt(key) < value)
        {
            Set(key, value);
        }

        return GetInt(key);
    }

    public void Reset(string key)
    {
        // Leaves a missing key missing, whereas OnEnterNewIsland creates its keys with 0.
        if (_table.ContainsKey(key))
        {
            _table[key] = 0;
        }
    }

    public void Reset()
    {
        // Walks a copy of the keys, so writing to the table cannot disturb the loop.
        foreach (string key in _table.Keys.ToList())
        {
            _table[key] = 0;
        }
    }

    public void OnEnterNewIsland()
    {
        foreach (string key in KeysToResetOnIslandChange())
        {
            _table[key] = 0;
        }
    }

    public Offset<SerializedMiscTrackerManager> Serialize(FlatBufferBuilder builder)
    {
        var trackers = new Offset<SerializedTracker>[_table.Count];
        int index = 0;
        foreach (KeyValuePair<string, int> entry in _table)
        {
            // FlatBuffers does not allow nested building: each string must be finished before its
            // tracker, and all trackers before the vector and the table that refer to them.
            StringOffset key = builder.CreateString(entry.Key);
            trackers[index++] = SerializedTracker.CreateSerializedTracker(builder, key, entry.Value);
        }

        VectorOffset vector = SerializedMiscTrackerManager.CreateTrackersVector(builder, trackers);
        return SerializedMiscTrackerManager.CreateSerializedMiscTrackerManager(builder, vector);
    }

    int ISerializedManager.SerializeTable(FlatBufferBuilder builder) => Serialize(builder).Value;

    /// <summary>
    /// An iterator, so nothing is loaded until the caller first advances it.
    /// </summary>
    public IEnumerator<string?>? Initialize()
    {
        KeysToResetOnIslandChange();
        if (HaveSaveData)
        {
            // Loads on top of the table without clearing it: saved keys overwrite, others stay.
            Deserialize(GameState.SaveData!.Value.MiscTrackerManager!.Value);
        }

        yield break;
    }

    public IEnumerator<string?>? Destroy()
    {
        yield break;
    }

    public void Update()
    {
    }

    private void Deserialize(SerializedMiscTrackerManager saved)
    {
        for (int i = 0; i < saved.TrackersLength; i++)
        {
            // Skips entries without a key, which the dictionary would reject. If a key occurs
            // twice, the later entry wins.
            if (saved.Trackers(i) is { Key: { } key } tracker)
            {
                _table[key] = tracker.Value;
            }
        }
    }

    private static List<string> KeysToResetOnIslandChange()
    {
        if (_keysToResetOnIslandChange is not null)
        {
            return _keysToResetOnIslandChange;
        }

        var keys = new List<string>();
        foreach (FieldInfo field in typeof(MiscTrackerManager).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // IsLiteral selects constants and leaves out static readonly fields, whose value
            // GetRawConstantValue could not read.
            if (field.IsLiteral && !field.IsInitOnly && field.FieldType == typeof(string) && field.HaveAttribute<ResetOnIslandKey>())
            {
                keys.Add((string)field.GetRawConstantValue()!);
            }
        }

        _keysToResetOnIslandChange = keys;
        return keys;
    }
}
