/*
 * Builds small but complete save files for tests and writes them to the Saves folder. Write picks
 * defaults for a playable save and passes them to Build, which assembles the FlatBuffer and stamps
 * its checksum. Strings, the picture and the inner tables must be finished before the outer table
 * is started, since FlatBuffers doesn't allow one to be built inside another.
 */
using Google.FlatBuffers;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;

namespace Ovra.Game.Tests.Menus.SaveLoad;

/// <summary>Save files written straight into a data folder, with just the metadata the save page reads.</summary>
internal static class SaveFiles
{
    public const string DATE = "06/01/2026 12:00:00";

    /// <summary>
    /// The name recorded inside the file defaults to "Saves/" plus the file name; recordedName lets
    /// the two differ. An existing file of that name is overwritten.
    /// </summary>
    public static void Write(string dataPath, string fileName, string? recordedName = null, string date = DATE, int mode = 1,
        bool gameOver = false, string version = "4", bool retail = true, Island? island = null)
    {
        string folder = Path.Combine(dataPath, "Saves");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, fileName), Build(recordedName ?? "Saves/" + fileName, date, mode, gameOver, version, retail, island: island));
    }

    public static byte[] Build(string name, string date, int mode, bool gameOver, string version, bool retail, byte[]? jpeg = null, Island? island = null)
    {
        var builder = new FlatBufferBuilder(256);
        var nameOffset = builder.CreateString(name);
        var dateOffset = builder.CreateString(date);
        var hash = builder.CreateString("test");
        var versionOffset = builder.CreateString(version);
        // Without a picture the vector is still written, with length 0.
        jpeg ??= [];

        // Added first to last, the picture stands byte-reversed, as the game writes it.
        SerializedGameMetaData.StartThumbnailBytesVector(builder, jpeg.Length);
        // The builder fills its buffer from the end towards the front, so bytes added as 1, 2, 3
        // are stored as 3, 2, 1.
        foreach (byte b in jpeg)
        {
            // Keeps the bit pattern: 0xFF is stored as -1, which a checked cast would reject.
            builder.AddSbyte(unchecked((sbyte)b));
        }

        var thumbnail = builder.EndVector();
        // The mode fills two fields, so both agree. The checksum is only a placeholder until Stamp
        // runs.
        var metaData = SerializedGameMetaData.CreateSerializedGameMetaData(
            builder, nameOffset, dateOffset, mode, gameOver, thumbnail, mode, hash, versionOffset, retail, SaveChecksum.PLACEHOLDER);
        Offset<SerializedLevelGenerationManager> level = default;
        Offset<SerializedIslandPropertiesManager> property = default;
        // Both tables are closed here, and only their offsets go into the game state below.
        if (island is { } saved)
        {
            SerializedLevelGenerationManager.StartSerializedLevelGenerationManager(builder);
            SerializedLevelGenerationManager.AddIslandIndex(builder, saved.IslandIndex);
            SerializedLevelGenerationManager.AddBiomeIndex(builder, saved.BiomeIndex);
            level = SerializedLevelGenerationManager.EndSerializedLevelGenerationManager(builder);
            property = SerializedIslandPropertiesManager.CreateSerializedIslandPropertiesManager(builder, saved.Property);
        }

        SerializedGameState.StartSerializedGameState(builder);
        SerializedGameState.AddGameMetaData(builder, metaData);
        // Without an island the two fields are left out of the table, so a reader finds them
        // absent, not zero.
        if (island != null)
        {
            SerializedGameState.AddLevelGenerationManager(builder, level);
            SerializedGameState.AddIslandPropertiesManager(builder, property);
        }

        SerializedGameState.FinishSerializedGameStateBuffer(builder, SerializedGameState.EndSerializedGameState(builder));
        byte[] bytes = builder.SizedByteArray();
        // Has to come last, once the bytes are final, because a later change would no longer match
        // the stamped checksum.
        SaveChecksum.Stamp(bytes);
        return bytes;
    }

    /// <summary>The saved island as the details panel reads it: its index in the run, its biome and its property.</summary>
    public readonly record struct Island(int IslandIndex, int BiomeIndex, int Property);
}
