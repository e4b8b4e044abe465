/*
 * Covers the static preference store, which keeps ints, floats and strings in three maps and moves
 * them to and from one FlatBuffers file with Save and Load. As the store outlives a test, the
 * constructor and Dispose both reset it. Tests also call Reset between Save and Load, so that what
 * they read afterwards must come from the file. Reads often pass a default that differs from the
 * expected value, which tells a stored value from a fallback.
 */
using Google.FlatBuffers;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.PlayerPreference;
using Ovra.Engine.Hosting;
using PlatformToolkit;

namespace Ovra.Game.Tests.Persistence;

public sealed class PlayerPreferencesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public PlayerPreferencesTests() => PlayerPreferences.Reset();

    public void Dispose()
    {
        PlayerPreferences.Reset();
        _host.Dispose();
    }

    private string PreferencesFile => Path.Combine(_host.DataPath, "Preferences", "Player");

    /// <summary>
    /// A getter stores its default when the key is missing, so the second read gives 1 although it
    /// names 0. ProgressInt returns the current value and leaves one more behind: 7 at first, then
    /// 8, with the second default ignored.
    /// </summary>
    [Fact]
    public void The_first_reader_names_the_default_that_is_kept()
    {
        Assert.Equal(1, PlayerPreferences.GetInt("tutorial", 1));
        Assert.Equal(1, PlayerPreferences.GetInt("tutorial", 0));
        Assert.Equal(0.5f, PlayerPreferences.GetFloat("time_of_day", 0.5f));
        Assert.Equal(0.5f, PlayerPreferences.GetFloat("time_of_day", 0f));
        Assert.Equal(7, PlayerPreferences.ProgressInt("next_island_tip_count", 7));
        Assert.Equal(8, PlayerPreferences.ProgressInt("next_island_tip_count", 1));
    }

    [Fact]
    public void One_key_may_live_in_each_map_and_is_deleted_from_all()
    {
        PlayerPreferences.SetInt("gamma", 3);
        PlayerPreferences.SetFloat("gamma", 10f);
        Assert.Equal(3, PlayerPreferences.GetInt("gamma", 0));
        Assert.Equal(10f, PlayerPreferences.GetFloat("gamma", 0f));
        Assert.True(PlayerPreferences.HasKey("gamma"));

        // The delete takes no type and clears the int and the float entry together. The read after
        // it therefore falls back to 0 instead of finding 3.
        PlayerPreferences.DeleteKey("gamma");
        Assert.False(PlayerPreferences.HasKey("gamma"));
        Assert.Equal(0, PlayerPreferences.GetInt("gamma", 0));
    }

    [Fact]
    public void On_a_fresh_device_load_finds_nothing_and_save_writes_every_read_key()
    {
        _host.Await(PlayerPreferences.Load());
        Assert.True(PlayerPreferences.HaveLoaded);
        // HaveLoaded says that a load has finished, HadFileToLoad that it found a usable file.
        // Here, as with an unreadable file, the two differ.
        Assert.False(PlayerPreferences.HadFileToLoad);

        // These reads put their defaults into the maps, which is how keys that were never set
        // still reach the file.
        PlayerPreferences.GetInt("tutorial", 1);
        PlayerPreferences.GetInt("first_tutorial_played", 0);
        PlayerPreferences.GetFloat("time_of_day", 0f);
        PlayerPreferences.GetString("last_save_key", string.Empty);
        PlayerPreferences.SetString("active_language_key", "DE");
        Assert.True(_host.Await(PlayerPreferences.Save()));

        PlayerPreferences.Reset();
        _host.Await(PlayerPreferences.Load());
        Assert.True(PlayerPreferences.HadFileToLoad);
        Assert.True(PlayerPreferences.HasKey("first_tutorial_played"));
        Assert.True(PlayerPreferences.HasKey("time_of_day"));
        Assert.Equal(1, PlayerPreferences.GetInt("tutorial", 5));
        Assert.Equal(0, PlayerPreferences.GetInt("first_tutorial_played", 5));
        Assert.Equal(0f, PlayerPreferences.GetFloat("time_of_day", 5f));
        Assert.Equal(string.Empty, PlayerPreferences.GetString("last_save_key", "x"));
        Assert.Equal("DE", PlayerPreferences.GetString("active_language_key", "EN"));
    }

    [Fact]
    public void Load_overwrites_keys_in_the_file_and_keeps_the_others()
    {
        PlayerPreferences.SetInt("tutorial", 0);
        _host.Await(PlayerPreferences.Save());
        PlayerPreferences.Reset();

        // After the reset, memory holds tutorial 1 and camera_shake 0, while the file holds
        // tutorial 0 alone. Load merges the two: the file wins for its own key and leaves the
        // other one in place.
        PlayerPreferences.SetInt("tutorial", 1);
        PlayerPreferences.SetInt("camera_shake", 0);
        _host.Await(PlayerPreferences.Load());
        Assert.Equal(0, PlayerPreferences.GetInt("tutorial", 1));
        Assert.Equal(0, PlayerPreferences.GetInt("camera_shake", 1));
    }

    [Fact]
    public void Saving_empty_maps_writes_three_empty_vectors()
    {
        _host.Await(PlayerPreferences.Save());

        // Objects lie in a FlatBuffer by order of creation, so floats, ints and strings must be
        // created here in the order Save uses. Comparing bytes also proves that the vectors are
        // present, as an omitted one would read as empty too.
        var builder = new FlatBufferBuilder(128);
        var floats = SerializedPreferences.CreateFloatLookupVector(builder, []);
        var ints = SerializedPreferences.CreateIntLookupVector(builder, []);
        var strings = SerializedPreferences.CreateStringLookupVector(builder, []);
        builder.Finish(SerializedPreferences.CreateSerializedPreferences(builder, floats, ints, strings).Value);
        Assert.Equal(builder.SizedByteArray(), File.ReadAllBytes(PreferencesFile));
    }

    /// <summary>
    /// The rows range from no bytes at all to a buffer that is whole but holds a pair without a
    /// key, so the load has to check the content as well as the structure.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "empty", [] },
        { "garbage", [1, 2, 3, 4, 5, 6, 7, 8, 9] },
        { "truncated", TruncatedPreferences() },
        { "missing key", PreferencesWithoutKey() },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_empties_the_maps_is_kept_aside_and_logged(string kind, byte[] content)
    {
        // Nothing has been saved yet, so the folder must be made by hand before the file can be
        // planted.
        Directory.CreateDirectory(Path.GetDirectoryName(PreferencesFile)!);
        File.WriteAllBytes(PreferencesFile, content);
        // One value in each map, so that the checks below can see all three being emptied. This
        // differs from loading a good file, which keeps keys that the file does not have.
        PlayerPreferences.SetInt("tutorial", 0);
        PlayerPreferences.SetFloat("gamma", 3f);
        PlayerPreferences.SetString("active_language_key", "DE");

        _host.Await(PlayerPreferences.Load());

        // Each of the three maps starts over from the readers' defaults.
        Assert.True(PlayerPreferences.HaveLoaded);
        Assert.False(PlayerPreferences.HadFileToLoad);
        Assert.False(PlayerPreferences.HasKey("tutorial"));
        Assert.False(PlayerPreferences.HasKey("gamma"));
        Assert.False(PlayerPreferences.HasKey("active_language_key"));
        Assert.Equal(content, File.ReadAllBytes(PreferencesFile + ".damaged"));
        Assert.Contains(_host.Errors, e => e.Contains("Could not read the preferences file", StringComparison.Ordinal));

        // The next save replaces the bad file; the copy stays.
        _host.Await(PlayerPreferences.Save());
        Assert.True(SaveFileVerifier.IsValidPreferences(File.ReadAllBytes(PreferencesFile)));
        // The kind serves only as the message that names the failing row.
        Assert.True(File.Exists(PreferencesFile + ".damaged"), kind);
    }

    private static byte[] TruncatedPreferences()
    {
        var builder = new FlatBufferBuilder(64);
        var pair = SerializedStringStringPair.CreateSerializedStringStringPair(builder, builder.CreateString("active_language_key"), builder.CreateString("EN"));
        var root = SerializedPreferences.CreateSerializedPreferences(builder, string_lookupOffset: SerializedPreferences.CreateStringLookupVector(builder, [pair]));
        builder.Finish(root.Value);
        byte[] whole = builder.SizedByteArray();
        // A FlatBuffer is built from back to front, so the root comes first and the strings,
        // created before it, lie at the end. Half the length keeps the root but leaves offsets
        // that point past the end.
        return whole[..(whole.Length / 2)];
    }

    private static byte[] PreferencesWithoutKey()
    {
        var builder = new FlatBufferBuilder(64);
        // The default offset is 0, which the builder leaves out of the table, so the pair has the
        // value 3 and no key field.
        var pair = SerializedStringIntPair.CreateSerializedStringIntPair(builder, default, 3);
        var root = SerializedPreferences.CreateSerializedPreferences(builder, int_lookupOffset: SerializedPreferences.CreateIntLookupVector(builder, [pair]));
        builder.Finish(root.Value);
        return builder.SizedByteArray();
    }
}
