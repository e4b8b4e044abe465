/*
 * Runs EnginePrefs on real files in a headless host's data folder, covering damaged content, a
 * symbolic link at the temporary name and a folder that blocks saving. EnginePrefs is static and
 * keeps values in memory, so a test calls Unload to make the next read come from disk. The host is
 * made before each test and disposed after it, and it also collects the errors the tests look at.
 */
using Ovra.Engine.Hosting;
using Ovra.Engine.Platform;

namespace Ovra.Engine.Tests.Platform;

public sealed class EnginePrefsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private string Prefs => Path.Combine(_host.DataPath, EnginePrefs.FILE_NAME);

    [Fact]
    public void A_damaged_file_is_kept_aside_as_a_numbered_copy_before_the_next_write_replaces_it()
    {
        Directory.CreateDirectory(_host.DataPath);
        File.WriteAllText(Prefs, "{ \"vsync\": 1, ");
        Assert.Equal(-1, EnginePrefs.GetInt("vsync", -1));
        // This write replaces the damaged text, so the copy checked below must have been made by
        // then.
        EnginePrefs.SetInt("quality", 3);

        // A second damaged file, read by a later run, gets its own copy.
        File.WriteAllText(Prefs, "[1, 2]");
        EnginePrefs.Unload();
        // The file now holds an array rather than an object of keys, so the earlier quality value
        // must be gone.
        Assert.False(EnginePrefs.HasKey("quality"));

        Assert.Equal("{ \"vsync\": 1, ", File.ReadAllText(Prefs + ".damaged"));
        Assert.Equal("[1, 2]", File.ReadAllText(Path.Combine(_host.DataPath, EnginePrefs.FILE_NAME + ".2.damaged")));
        Assert.Contains(_host.Errors, e => e.Contains("is kept as", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_link_at_the_temporary_name_is_removed_and_never_written_through(bool dangling)
    {
        string outside = Path.Combine(Path.GetTempPath(), "ovra-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(_host.DataPath);
        try
        {
            string target = Path.Combine(outside, "secret");
            if (!dangling)
            {
                File.WriteAllText(target, "kept");
            }

            File.CreateSymbolicLink(Prefs + ".tmp", target);
            EnginePrefs.SetInt("quality", 3);

            Assert.Null(new FileInfo(Prefs).LinkTarget);
            EnginePrefs.Unload();
            Assert.Equal(3, EnginePrefs.GetInt("quality"));
            // A dangling link must not cause its target to be created, and an existing target must
            // keep its text.
            Assert.Equal(dangling ? null : "kept", File.Exists(target) ? File.ReadAllText(target) : null);
        }
        finally
        {
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public void A_folder_in_the_file_s_place_is_told_once_until_a_save_succeeds()
    {
        Directory.CreateDirectory(Prefs);
        var told = 0;
        void Count() => told++;
        EnginePrefs.OnSaveFailed += Count;
        try
        {
            EnginePrefs.SetInt("quality", 1);
            EnginePrefs.SetInt("quality", 2);
            Assert.Equal(1, told);
            Assert.Single(_host.Errors);

            Directory.Delete(Prefs);
            // This save succeeds and so re-arms the notice; the folder then takes the file's place
            // again and the next failure is told, making two.
            EnginePrefs.SetInt("quality", 3);
            Directory.CreateDirectory(Prefs + ".d");
            File.Delete(Prefs);
            Directory.Move(Prefs + ".d", Prefs);
            EnginePrefs.SetInt("quality", 4);
            Assert.Equal(2, told);
        }
        finally
        {
            EnginePrefs.OnSaveFailed -= Count;
        }
    }

    [Theory]
    [InlineData("", "EnginePrefs.json.damaged")]
    [InlineData("EnginePrefs.json.damaged", "EnginePrefs.json.2.damaged")]
    public void Copy_names_count_up_from_the_first_free_one(string taken, string free)
    {
        // The predicate marks one name as taken, so counting goes on to 2 when the plain .damaged
        // name is in use.
        Assert.Equal(free, DamagedCopy.FreeName("EnginePrefs.json", name => name == taken));
        Assert.True(DamagedCopy.IsCopy(free));
    }
}
