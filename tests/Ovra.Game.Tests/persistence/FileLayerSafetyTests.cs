/*
 * Exercises the file layer on a real data folder, with a second folder outside it as the place
 * that must stay untouched. The link tests plant symbolic links inside the data folder and then
 * check that the outside folder still holds just its one file of three known bytes. The others
 * cover the start-up clean-up of temporary files, the detection of an unwritable data folder, the
 * sorting of refused writes and the numbering of damaged copies. Paths given to Platform are
 * relative to the data folder, and Full turns them into real ones for direct checks.
 */
using Ovra.Core.SaveLoad;
using Ovra.Engine.Hosting;
using Ovra.Engine.Platform;
using PlatformToolkit;

namespace Ovra.Game.Tests.Persistence;

public sealed class FileLayerSafetyTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The random suffix gives each test instance its own folder, so runs side by side do not meet.
    /// </summary>
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "ovra-outside-" + Guid.NewGuid().ToString("N"));

    public FileLayerSafetyTests()
    {
        Directory.CreateDirectory(Full("Saves"));
        Directory.CreateDirectory(_outside);
        File.WriteAllBytes(Path.Combine(_outside, "secret"), [7, 7, 7]);
    }

    public void Dispose()
    {
        // One test points this process-wide path at an unusable place, so it is put back before
        // the host is disposed.
        Application.PersistentDataPath = _host.DataPath;
        _host.Dispose();
        Directory.Delete(_outside, recursive: true);
    }

    private string Full(string relative) => Path.Combine(_host.DataPath, relative);

    [Theory]
    [InlineData("a link to a file outside", "Saves/link")]
    [InlineData("a link to a folder outside", "Saves/folder/secret")]
    [InlineData("a link to a file outside that is not there yet", "Saves/dangling")]
    public void A_symbolic_link_out_of_the_save_folder_is_neither_read_written_nor_deleted(string kind, string path)
    {
        // All three links exist for each row. In "Saves/folder/secret" the last name is an
        // ordinary file and only its parent is a link, so checking the final name alone would miss
        // it.
        File.CreateSymbolicLink(Full("Saves/link"), Path.Combine(_outside, "secret"));
        Directory.CreateSymbolicLink(Full("Saves/folder"), _outside);
        File.CreateSymbolicLink(Full("Saves/dangling"), Path.Combine(_outside, "new"));

        Assert.True(StandalonePlatform.GetContainedPath(path) is null, kind);
        Assert.Throws<UnauthorizedAccessException>(() => _host.Await(Platform.ReadAllBytesAsync(path)));
        Assert.Throws<UnauthorizedAccessException>(() => _host.Await(Platform.WriteAllBytesAsync(path, [1])));
        Assert.Throws<UnauthorizedAccessException>(() => _host.Await(Platform.FileDeleteAsync(path)));

        Assert.Equal(new byte[] { 7, 7, 7 }, File.ReadAllBytes(Path.Combine(_outside, "secret")));
        // A write through the dangling link would have created "new" here, which comparing the
        // bytes of "secret" could not show.
        Assert.Equal(["secret"], Directory.GetFiles(_outside).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("Saves/highscore_auto_4", true)]
    [InlineData("Saves/sandbox", false)]
    [InlineData("Preferences/Player", true)]
    [InlineData("Preferences/Player", false)]
    public void A_link_at_the_temporary_name_of_a_write_is_removed_and_never_written_through(string path, bool dangling)
    {
        // Needed for the Preferences rows, since the constructor only creates Saves; for an
        // existing folder the call does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(Full(path))!);
        string target = Path.Combine(_outside, dangling ? "new" : "secret");
        // Opening this link for writing would put the bytes in its target: the dangling rows would
        // create "new", the others would overwrite "secret".
        File.CreateSymbolicLink(Full(path + ".writing"), target);

        Assert.True(_host.Await(Platform.WriteAllBytesAsync(path, [1, 2])));

        Assert.Equal(new byte[] { 1, 2 }, File.ReadAllBytes(Full(path)));
        // A null LinkTarget shows that the finished file is a regular one and that the planted
        // link was not moved to the final name.
        Assert.Null(new FileInfo(Full(path)).LinkTarget);
        Assert.False(File.Exists(Full(path + ".writing")));
        Assert.Equal(new byte[] { 7, 7, 7 }, File.ReadAllBytes(Path.Combine(_outside, "secret")));
        Assert.Equal(["secret"], Directory.GetFiles(_outside).Select(Path.GetFileName));
    }

    [Fact]
    public void A_damaged_copy_name_taken_by_a_link_is_passed_over()
    {
        // The first link has a target and the second has none, yet both names count as taken, so
        // the first free one is a.3.damaged.
        File.CreateSymbolicLink(Full("Saves/a.damaged"), Path.Combine(_outside, "secret"));
        File.CreateSymbolicLink(Full("Saves/a.2.damaged"), Path.Combine(_outside, "new"));

        Assert.Equal("Saves/a.3.damaged", _host.Await(DamagedFile.KeepAside("Saves/a", [1])));

        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(Full("Saves/a.3.damaged")));
        Assert.Equal(["secret"], Directory.GetFiles(_outside).Select(Path.GetFileName));
    }

    [Fact]
    public void A_symbolic_link_that_stays_inside_the_data_folder_still_works()
    {
        File.WriteAllBytes(Full("Saves/real"), [5]);
        File.CreateSymbolicLink(Full("Saves/alias"), Full("Saves/real"));

        // What decides is where a link leads, not that it is a link.
        Assert.Equal(new byte[] { 5 }, _host.Await(Platform.ReadAllBytesAsync("Saves/alias")));
    }

    [Fact]
    public void Starting_removes_the_temporary_files_of_cut_off_writes_and_nothing_else()
    {
        Directory.CreateDirectory(Full("Preferences"));
        File.WriteAllBytes(Full("Saves/highscore_auto_4"), [1]);
        File.WriteAllBytes(Full("Saves/highscore_auto_4.writing"), [2]);
        File.WriteAllBytes(Full("Preferences/Player.writing"), [3]);
        // The clean-up must remove this link itself and leave the file it points to, which is
        // checked through "secret" below.
        File.CreateSymbolicLink(Full("Saves/trap.writing"), Path.Combine(_outside, "secret"));

        _host.Await(Platform.Initialize());

        // GetFileSystemEntries also lists links and folders, so a leftover of any kind would show.
        Assert.Equal(["highscore_auto_4"], Directory.GetFileSystemEntries(Full("Saves")).Select(Path.GetFileName));
        Assert.Empty(Directory.GetFileSystemEntries(Full("Preferences")));
        Assert.True(File.Exists(Path.Combine(_outside, "secret")));
        Assert.Null(Platform.WriteProblem);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_found_at_start()
    {
        // A plain file where a parent folder is needed makes the path impossible to create
        // whatever rights the test runs with.
        File.WriteAllBytes(Full("not-a-folder"), [1]);
        Application.PersistentDataPath = Full("not-a-folder/data");

        _host.Await(Platform.Initialize());

        Assert.Equal(StorageFailureCause.Other, Platform.WriteProblem);
        Assert.Contains(_host.Errors, e => e.Contains("cannot be written", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first mode has no write bit for anyone, which must read as ReadOnly. The second lets the
    /// owner write, so a refusal there must be put down to Permission.
    /// </summary>
    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.OtherRead, StorageFailureCause.ReadOnly)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, StorageFailureCause.Permission)]
    public void A_refused_write_names_a_read_only_folder_apart_from_missing_rights(UnixFileMode mode, StorageFailureCause cause)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        string folder = Full("Saves/locked");
        Directory.CreateDirectory(folder);
        File.SetUnixFileMode(folder, mode);
        try
        {
            // Neither "new" nor "deeper" exists, so the answer has to come from the nearest
            // existing folder, "locked". The exception is built by hand, which keeps the result
            // independent of the user running the test.
            Assert.Equal(cause, StorageFailure.CauseOf(new UnauthorizedAccessException("Access denied"), Path.Combine(folder, "new/deeper")));
        }
        finally
        {
            // Restores the owner's rights even when the assertion fails, so the folder can be
            // removed afterwards.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void Damaged_files_are_kept_as_numbered_copies_that_never_replace_an_earlier_one_and_are_never_listed()
    {
        Assert.Equal("Saves/a.damaged", _host.Await(DamagedFile.KeepAside("Saves/a", [1])));
        Assert.Equal("Saves/a.2.damaged", _host.Await(DamagedFile.KeepAside("Saves/a", [2])));
        Assert.Equal("Saves/a.3.damaged", _host.Await(DamagedFile.KeepAside("Saves/a", [3])));

        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(Full("Saves/a.damaged")));
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(Full("Saves/a.2.damaged")));
        // Three files lie in the folder at this point, so an empty list means the damaged copies
        // are filtered out.
        Assert.Empty(_host.Await(Platform.GetFilesAsync("Saves")));
    }
}
