/*
 * Exercises the file layer, from joining and containing paths to asynchronous reads, writes,
 * deletes and listings below the host's data folder. Each test has its own HeadlessHost, and
 * _host.Await steps its frames until a task has ended, then gives the result or throws the error.
 * Where it matters whether a failure comes from the call or from its task, the call is either
 * placed in the Assert.Throws lambda without an await or started before it. Full gives the real
 * path, so that files can be planted and inspected without the layer under test.
 */
using Ovra.Engine.Hosting;
using PlatformToolkit;

namespace Ovra.Game.Tests.Persistence;

public sealed class PlatformFileTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private string Full(string relative) => Path.Combine(_host.DataPath, relative);

    /// <summary>
    /// Slashes at the joint collapse into one, those at the end of the second part are dropped, and
    /// backslashes turn into slashes: "/data//" with "//Saves/a//" gives "/data/Saves/a".
    /// </summary>
    [Theory]
    [InlineData("/data/", "/Saves/a", "/data/Saves/a")]
    [InlineData("/data", "Saves/a", "/data/Saves/a")]
    [InlineData("/data//", "//Saves/a//", "/data/Saves/a")]
    [InlineData("C:\\data\\", "Saves\\a", "C:/data/Saves/a")]
    public void JoinPath_puts_exactly_one_slash_between_the_parts(string a, string b, string joined)
    {
        Assert.Equal(joined, StandalonePlatform.JoinPath(a, b));
    }

    /// <summary>
    /// A path is judged by where it leads, not by how it is spelled: "Saves/../Preferences/Player"
    /// is inside the data folder but outside "Saves". The folder itself does not count as being
    /// inside it, so "Saves" is refused for "Saves". "SavesX/a" shows that sharing the leading
    /// letters is not enough.
    /// </summary>
    [Theory]
    [InlineData("Saves/a", "", true)]
    [InlineData("/Saves/a", "Saves", true)]
    [InlineData("\\Saves\\a", "Saves", true)]
    [InlineData("/etc/passwd", "", true)]
    [InlineData("Saves/../Preferences/Player", "", true)]
    [InlineData("Saves/../Preferences/Player", "Saves", false)]
    [InlineData("../outside", "", false)]
    [InlineData("Saves/../../outside", "", false)]
    [InlineData("..\\..\\outside", "", false)]
    [InlineData("Saves/..", "Saves", false)]
    [InlineData("Saves", "Saves", false)]
    [InlineData("SavesX/a", "Saves", false)]
    public void Contained_paths_stay_inside_their_folder(string relative, string folder, bool inside)
    {
        // A leading slash or an absolute-looking path is still taken relative to the data folder.
        string? full = StandalonePlatform.GetContainedPath(relative, folder);
        Assert.Equal(inside, full is not null);
        if (full is not null)
        {
            Assert.StartsWith(Path.GetFullPath(_host.DataPath), full, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_path_leading_outside_the_data_folder_is_refused_and_logged()
    {
        // The process id in the name keeps test runs that share a parent folder from seeing each
        // other's file in the existence check.
        string outside = Path.Combine(Path.GetDirectoryName(_host.DataPath)!, "ovra-escape-" + System.Environment.ProcessId);
        // Started outside the assertion, because a refused write must hand its error to the task.
        // The refused read below must throw in the call itself, where no task is awaited.
        var write = Platform.WriteAllBytesAsync("../" + Path.GetFileName(outside), [1]);
        Assert.Throws<UnauthorizedAccessException>(() => _host.Await(write));
        Assert.False(File.Exists(outside));
        Assert.Throws<UnauthorizedAccessException>(() => { _ = Platform.ReadAllBytesAsync("../../etc/passwd"); });
        Assert.Throws<UnauthorizedAccessException>(() => _host.Await(Platform.FileDeleteAsync("..")));
        Assert.Contains(_host.Errors, e => e.Contains("leads outside the persistent data folder", StringComparison.Ordinal));
    }

    [Fact]
    public void Writing_creates_the_folder_and_replaces_the_whole_content()
    {
        Assert.True(_host.Await(Platform.WriteAllBytesAsync("Preferences/Player", new byte[1000])));
        // The second write is shorter, so a length of 10 instead of 1000 proves that nothing of
        // the first content is left. Its backslash, and the leading slash of the read, must lead
        // to the same file.
        Assert.True(_host.Await(Platform.WriteAllBytesAsync("Preferences\\Player", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10])));
        Assert.Equal(10, new FileInfo(Full("Preferences/Player")).Length);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, _host.Await(Platform.ReadAllBytesAsync("/Preferences/Player")));
        // A single file means that no temporary file stays behind and that the backslash did not
        // become part of a second name.
        Assert.Single(Directory.GetFiles(Full("Preferences")));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_intact()
    {
        _host.Await(Platform.WriteAllBytesAsync("Saves/highscore_auto_4", [7, 7, 7]));

        // This call must return normally even for null content; the error belongs to the task
        // awaited on the next line.
        var failing = Platform.WriteAllBytesAsync("Saves/highscore_auto_4", null!);
        Assert.ThrowsAny<ArgumentException>(() => _host.Await(failing));

        // A folder where the temporary file must go makes the write fail before it starts.
        Directory.CreateDirectory(Full("Saves/highscore_auto_4.writing"));
        Assert.ThrowsAny<Exception>(() => _host.Await(Platform.WriteAllBytesAsync("Saves/highscore_auto_4", [1])));

        Assert.Equal(new byte[] { 7, 7, 7 }, File.ReadAllBytes(Full("Saves/highscore_auto_4")));
    }

    [Fact]
    public void Reading_part_of_a_file_fills_what_lies_beyond_its_end_with_zeros()
    {
        _host.Await(Platform.WriteAllBytesAsync("data", [0, 1, 2, 3, 4, 5, 6, 7, 8, 9]));
        // From offset 4 the ten-byte file has 6 bytes left. The result still has the requested 8,
        // with two zeros at the end.
        Assert.Equal(new byte[] { 4, 5, 6, 7, 8, 9, 0, 0 }, _host.Await(Platform.ReadBytesAsync("data", 4, 8)));
    }

    [Fact]
    public void Reading_a_missing_file_fails_in_the_call_itself()
    {
        // The task is discarded without an await, so the assertion holds only if the exception is
        // thrown before a task is returned.
        Assert.Throws<FileNotFoundException>(() => { _ = Platform.ReadAllBytesAsync("Saves/none"); });
        Assert.Throws<FileNotFoundException>(() => { _ = Platform.ReadBytesAsync("Saves/none", 0, 4); });
    }

    [Fact]
    public void Reading_a_whole_file_that_shrank_fails_instead_of_giving_zeros()
    {
        File.WriteAllBytes(Full("short"), [1, 2, 3]);
        // Asks for 8 bytes of a file that holds 3, as if its size had been taken before it was
        // cut. With requireWholeSize the missing 5 bytes are an error, where the partial read
        // above pads with zeros.
        var read = StandalonePlatform.ReadCore(Full("short"), "short", 0, 8, requireWholeSize: true);
        var error = Assert.Throws<IOException>(() => _host.Await(read));
        Assert.Contains("shrank", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Listing_gives_slash_prefixed_paths_that_read_back()
    {
        // The folder has not been created yet, and a missing folder lists as empty instead of
        // failing.
        Assert.Empty(_host.Await(Platform.GetFilesAsync("Saves")));

        _host.Await(Platform.WriteAllBytesAsync("Saves/highscore_auto_4", [1]));
        _host.Await(Platform.WriteAllBytesAsync("Saves/My Island", [2]));
        Directory.CreateDirectory(Full("Saves/sub"));

        // Left over by a write that was cut off, and kept aside after a failed load: neither is a save.
        File.WriteAllBytes(Full("Saves/highscore_auto_4.writing"), [3]);
        File.WriteAllBytes(Full("Saves/Old Island.damaged"), [4]);
        // Sorted here so that the check does not depend on the order of the listing. Ordinal order
        // puts capitals before small letters, so "My Island" comes first and is the file read back
        // below.
        var listed = _host.Await(Platform.GetFilesAsync("Saves")).Order(StringComparer.Ordinal).ToArray();

        Assert.Equal(new[] { "/Saves/My Island", "/Saves/highscore_auto_4" }, listed);
        Assert.Equal(new byte[] { 2 }, _host.Await(Platform.ReadAllBytesAsync(listed[0])));
    }

    [Fact]
    public void Exists_delete_mount_and_twitch()
    {
        Assert.False(_host.Await(Platform.FileExistsAsync("Saves/x")));
        // Delete reports whether there was a file to remove: false before the write, true once,
        // then false again.
        Assert.False(_host.Await(Platform.FileDeleteAsync("Saves/x")));
        _host.Await(Platform.WriteAllBytesAsync("Saves/x", [1]));
        Assert.True(_host.Await(Platform.FileExistsAsync("Saves/x")));
        Assert.True(_host.Await(Platform.FileDeleteAsync("Saves/x")));
        Assert.False(_host.Await(Platform.FileDeleteAsync("Saves/x")));

        Assert.True(_host.Await(Platform.PersistentMount("Saves")));
        Assert.True(_host.Await(Platform.IsTwitchAllowed()));
        _host.Await(Platform.PersistentUnmount());
        _host.Await(Platform.Initialize());
    }

    [Fact]
    public void The_folder_of_a_renamed_file_is_synced_on_linux()
    {
        Directory.CreateDirectory(Full("Saves"));
        // Sync answers true on Linux and false elsewhere. The error for a missing folder is
        // therefore checked on Linux alone.
        Assert.Equal(OperatingSystem.IsLinux(), DirectorySync.Sync(Full("Saves")));
        if (OperatingSystem.IsLinux())
        {
            Assert.Throws<IOException>(() => DirectorySync.Sync(Full("no such folder")));
        }
    }
}
