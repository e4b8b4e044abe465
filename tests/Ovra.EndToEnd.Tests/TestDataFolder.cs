using System.Text.Json;
using Google.FlatBuffers;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.PlayerPreference;
using Ovra.Engine.Platform;

namespace Ovra.EndToEnd.Tests;

/// <summary>
/// Prepares the data folder a game under test starts with. The stored screen mode defaults to exclusive full
/// screen, so every window test stores windowed mode first and keeps its window on the virtual display.
/// </summary>
internal static class TestDataFolder
{
    public const string SCREEN_MODE = "screen_mode";
    public const int WINDOWED = 2;
    public const string TUTORIAL = "tutorial";
    public const string SANDBOX_TUTORIAL = "sandbox_tutorial";

    /// <summary>Stores windowed mode in the engine's display preferences unless the folder already holds them.</summary>
    public static void StoreWindowedMode(string folder)
    {
        var path = Path.Combine(folder, EnginePrefs.FILE_NAME);
        if (File.Exists(path))
        {
            return;
        }

        Directory.CreateDirectory(folder);
        File.WriteAllText(path, JsonSerializer.Serialize(new Dictionary<string, int> { [SCREEN_MODE] = WINDOWED }));
    }

    /// <summary>
    /// Switches the tutorial off unless the folder already holds player preferences: a first game is otherwise
    /// guided, with its interface held back, which only the tutorial's own tests want.
    /// </summary>
    public static void StoreTutorialOff(string folder)
    {
        if (!File.Exists(Path.Combine(folder, PlayerPreferences.PreferencesPath)))
        {
            StorePlayerInts(folder, new Dictionary<string, int>());
        }
    }

    /// <summary>Writes a player preferences file that holds these whole-number settings, with the tutorial off unless they say otherwise.</summary>
    public static void StorePlayerInts(string folder, IReadOnlyDictionary<string, int> values) =>
        StorePlayerSettings(folder, values, new Dictionary<string, float>());

    /// <summary>Writes a player preferences file that holds these settings, with the tutorial off unless they say otherwise.</summary>
    public static void StorePlayerSettings(string folder, IReadOnlyDictionary<string, int> values, IReadOnlyDictionary<string, float> floatValues)
    {
        var all = new Dictionary<string, int> { [TUTORIAL] = 0, [SANDBOX_TUTORIAL] = 0 };
        foreach (var (key, value) in values)
        {
            all[key] = value;
        }

        values = all;
        var builder = new FlatBufferBuilder(128);
        var pairs = new Offset<SerializedStringIntPair>[values.Count];
        var index = 0;
        foreach (var (key, value) in values)
        {
            var name = builder.CreateString(key);
            SerializedStringIntPair.StartSerializedStringIntPair(builder);
            SerializedStringIntPair.AddValue(builder, value);
            SerializedStringIntPair.AddKey(builder, name);
            pairs[index++] = SerializedStringIntPair.EndSerializedStringIntPair(builder);
        }

        var floatPairs = new Offset<SerializedStringFloatPair>[floatValues.Count];
        index = 0;
        foreach (var (key, value) in floatValues)
        {
            var name = builder.CreateString(key);
            SerializedStringFloatPair.StartSerializedStringFloatPair(builder);
            SerializedStringFloatPair.AddValue(builder, value);
            SerializedStringFloatPair.AddKey(builder, name);
            floatPairs[index++] = SerializedStringFloatPair.EndSerializedStringFloatPair(builder);
        }

        var floats = SerializedPreferences.CreateFloatLookupVector(builder, floatPairs);
        var ints = SerializedPreferences.CreateIntLookupVector(builder, pairs);
        var strings = SerializedPreferences.CreateStringLookupVector(builder, []);
        builder.Finish(SerializedPreferences.CreateSerializedPreferences(builder, floats, ints, strings).Value);
        var path = Path.Combine(folder, PlayerPreferences.PreferencesPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, builder.SizedByteArray());
    }
}
