/*
 * Keeps the preferences in three static maps shared by the whole process and moves them to and
 * from one FlatBuffers file. Load reads the file, has its bytes verified, puts the entries in
 * through the same setters that callers use, then lets PreferenceRanges correct the values before
 * it raises the loaded flag. Getters and setters touch memory alone, so a change outlives the
 * process only if Save runs after it. A file that cannot be read leaves the maps empty, and each
 * getter then falls back to its caller's default.
 */
using Google.FlatBuffers;
using Ovra.Core.SaveLoad.PlayerPreference;
using Ovra.Engine.Platform;
using PlatformToolkit;

namespace Ovra.Core.SaveLoad;

/// <summary>
/// The player's settings and small persistent facts: three independent maps from a key to a float, an int
/// or a text. A reader names its default, and reading a missing key stores it. Only <see cref="Save"/> writes.
/// </summary>
public static class PlayerPreferences
{
    public const string PreferencesPath = "Preferences/Player";

    private const int INITIAL_BUFFER_SIZE = 128;

    /// <summary>
    /// Ordinal comparison makes keys case-sensitive and independent of culture. One key may sit in
    /// several maps at once, with a separate value in each.
    /// </summary>
    private static readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private static bool _haveLoaded;
    /// <summary>
    /// Turns true only after a file was verified and applied in full, whereas _haveLoaded is also
    /// set when the file was missing or unreadable.
    /// </summary>
    private static bool _hadFileToLoad;

    public static bool HaveLoaded => _haveLoaded;

    public static bool HadFileToLoad => _hadFileToLoad;

    public static int GetInt(string key, int defaultValue) => GetOrAdd(_ints, key, defaultValue);

    public static float GetFloat(string key, float defaultValue) => GetOrAdd(_floats, key, defaultValue);

    public static string GetString(string key, string defaultValue) => GetOrAdd(_strings, key, defaultValue);

    /// <summary>The stored integer without storing a default when the key is missing.</summary>
    public static bool TryGetInt(string key, out int value) => _ints.TryGetValue(key, out value);

    /// <summary>The stored float without storing a default when the key is missing.</summary>
    public static bool TryGetFloat(string key, out float value) => _floats.TryGetValue(key, out value);

    public static void SetInt(string key, int value) => _ints[key] = value;

    public static void SetFloat(string key, float value) => _floats[key] = value;

    public static void SetString(string key, string value) => _strings[key] = value;

    /// <summary>
    /// A key also counts as present when a getter merely stored its default.
    /// </summary>
    public static bool HasKey(string key) => _floats.ContainsKey(key) || _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>
    /// The caller does not say which type the key has, so it is removed from all three maps; a map
    /// without it is left as it is.
    /// </summary>
    public static void DeleteKey(string key)
    {
        _floats.Remove(key);
        _ints.Remove(key);
        _strings.Remove(key);
    }

    /// <summary>
    /// A missing key counts as 0: with an amount of 3 the first call stores and returns 3, the
    /// second 6.
    /// </summary>
    public static int ProgressInt(string key, int amount)
    {
        int value = GetInt(key, 0) + amount;
        SetInt(key, value);
        return value;
    }

    /// <summary>
    /// The buffer is complete before the only await, so preferences changed while the write is
    /// running are not part of it. The result is the one the platform's write reports.
    /// </summary>
    public static async Task<bool> Save()
    {
        var builder = new FlatBufferBuilder(INITIAL_BUFFER_SIZE);

        var floatPairs = new Offset<SerializedStringFloatPair>[_floats.Count];
        int index = 0;
        foreach (KeyValuePair<string, float> entry in _floats)
        {
            // The key has to be written before the table is started, because a FlatBuffers builder
            // does not allow a string to be created inside an open table.
            StringOffset key = builder.CreateString(entry.Key);
            SerializedStringFloatPair.StartSerializedStringFloatPair(builder);
            SerializedStringFloatPair.AddValue(builder, entry.Value);
            SerializedStringFloatPair.AddKey(builder, key);
            floatPairs[index++] = SerializedStringFloatPair.EndSerializedStringFloatPair(builder);
        }

        // The vector holds offsets to the pairs, so they must all be finished first. An empty map
        // gives a vector of length 0.
        VectorOffset floatLookup = SerializedPreferences.CreateFloatLookupVector(builder, floatPairs);

        var intPairs = new Offset<SerializedStringIntPair>[_ints.Count];
        index = 0;
        foreach (KeyValuePair<string, int> entry in _ints)
        {
            StringOffset key = builder.CreateString(entry.Key);
            SerializedStringIntPair.StartSerializedStringIntPair(builder);
            SerializedStringIntPair.AddValue(builder, entry.Value);
            SerializedStringIntPair.AddKey(builder, key);
            intPairs[index++] = SerializedStringIntPair.EndSerializedStringIntPair(builder);
        }

        VectorOffset intLookup = SerializedPreferences.CreateIntLookupVector(builder, intPairs);

        var stringPairs = new Offset<SerializedStringStringPair>[_strings.Count];
        index = 0;
        foreach (KeyValuePair<string, string> entry in _strings)
        {
            StringOffset key = builder.CreateString(entry.Key);
            StringOffset value = builder.CreateString(entry.Value);
            // This call opens and closes the table itself, which is why both strings are created
            // ahead of it.
            stringPairs[index++] = SerializedStringStringPair.CreateSerializedStringStringPair(builder, key, value);
        }

        VectorOffset stringLookup = SerializedPreferences.CreateStringLookupVector(builder, stringPairs);

        Offset<SerializedPreferences> root = SerializedPreferences.CreateSerializedPreferences(builder, floatLookup, intLookup, stringLookup);
        // Finishing writes the root offset at the front of the data, where reading and
        // verification begin.
        builder.Finish(root.Value);
        return await Platform.WriteAllBytesAsync(PreferencesPath, builder.SizedByteArray());
    }

    public static async Task Load()
    {
        // Declared outside the try so that the catch can hand over whatever was read; it stays
        // null if the failure came before the read finished.
        byte[]? bytes = null;
        try
        {
            if (!await Platform.FileExistsAsync(PreferencesPath))
            {
                _hadFileToLoad = false;
                // The finally block still runs on this return, so a first start without a file
                // also ends up as loaded.
                return;
            }

            bytes = await Platform.ReadAllBytesAsync(PreferencesPath);
            // Must come before the accessors are used, since they follow offsets taken from the
            // file.
            if (!SaveFileVerifier.IsValidPreferences(bytes))
            {
                throw new InvalidDataException("the file is not a valid preferences buffer");
            }

            Apply(SerializedPreferences.GetRootAsSerializedPreferences(new ByteBuffer(bytes)));
            _hadFileToLoad = true;
        }
        catch (Exception exception)
        {
            // Clearing all maps prevents a mix of file values and defaults after a failure.
            _floats.Clear();
            _strings.Clear();
            _ints.Clear();
            await KeepDamagedFile(bytes, exception);
        }
        finally
        {
            // Runs on every path, even without a file, because it also checks the engine's own
            // store. It precedes the flag, so whoever waits for HaveLoaded sees corrected values.
            PreferenceRanges.ClampLoaded();
            _haveLoaded = true;
        }
    }

    /// <summary>Forgets every preference and the load flags, as at the start of the process.</summary>
    internal static void Reset()
    {
        _floats.Clear();
        _ints.Clear();
        _strings.Clear();
        _haveLoaded = false;
        _hadFileToLoad = false;
    }

    /// <summary>
    /// The first default wins: after GetInt("a", 3) on a missing key, GetInt("a", 7) returns 3, and
    /// the next Save writes 3.
    /// </summary>
    private static T GetOrAdd<T>(Dictionary<string, T> map, string key, T defaultValue)
    {
        if (map.TryGetValue(key, out T? value))
        {
            return value;
        }

        map.Add(key, defaultValue);
        return defaultValue;
    }

    private static void Apply(SerializedPreferences root)
    {
        // Checked first: a pair without a key fails the whole file, before anything is applied.
        for (int i = 0; i < root.FloatLookupLength; i++)
        {
            // An absent vector has length 0, so inside the loop the entry exists and the nullable
            // result has a value.
            SerializedStringFloatPair pair = root.FloatLookup(i)!.Value;
            RequireKey(pair.Key);
        }

        for (int i = 0; i < root.IntLookupLength; i++)
        {
            RequireKey(root.IntLookup(i)!.Value.Key);
        }

        for (int i = 0; i < root.StringLookupLength; i++)
        {
            RequireKey(root.StringLookup(i)!.Value.Key);
        }

        // The setters overwrite, so if a key occurs twice in a lookup the later pair counts.
        for (int i = 0; i < root.FloatLookupLength; i++)
        {
            SerializedStringFloatPair pair = root.FloatLookup(i)!.Value;
            SetFloat(pair.Key!, pair.Value);
        }

        for (int i = 0; i < root.IntLookupLength; i++)
        {
            SerializedStringIntPair pair = root.IntLookup(i)!.Value;
            SetInt(pair.Key!, pair.Value);
        }

        for (int i = 0; i < root.StringLookupLength; i++)
        {
            SerializedStringStringPair pair = root.StringLookup(i)!.Value;
            // A pair without a text is accepted and read as an empty one, unlike a pair without a
            // key.
            SetString(pair.Key!, pair.Value ?? string.Empty);
        }
    }

    private static void RequireKey(string? key)
    {
        if (key is null)
        {
            throw new InvalidDataException("a preference has no key");
        }
    }

    private static async Task KeepDamagedFile(byte[]? bytes, Exception reason)
    {
        // Without bytes there is nothing to keep, and if no path comes back the log message leaves
        // out the sentence about the kept file.
        string? keptPath = bytes is null ? null : await DamagedFile.KeepAside(PreferencesPath, bytes);
        string kept = keptPath is null ? string.Empty : " The file was kept as <" + keptPath + ">.";
        Log.Error("Could not read the preferences file <" + PreferencesPath + ">; starting with defaults." + kept + " " + reason.Message);
    }
}
