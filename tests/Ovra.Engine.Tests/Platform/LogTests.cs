/*
 * Tests how Log treats its file when something is in the way: a symbolic link at the file or
 * folder, or a disk that runs full. Log and Console.Error are shared by the whole process, so the
 * constructor redirects the error output to a StringWriter and Dispose puts the old writer back.
 * The link tests use the two temporary folders of Folders, one for the log and one that must stay
 * untouched.
 */
using Ovra.Engine.Platform;

namespace Ovra.Engine.Tests.Platform;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body swaps the writer.
    /// </summary>
    private readonly TextWriter _error = Console.Error;
    private readonly StringWriter _console = new();

    public LogTests()
    {
        Console.SetError(_console);
    }

    public void Dispose()
    {
        Log.CloseFile();
        Console.SetError(_error);
    }

    [Theory]
    [InlineData("an existing file", false)]
    [InlineData("a file not there yet", true)]
    public void A_link_in_the_log_file_s_place_is_replaced_by_a_file_and_its_target_left_alone(string kind, bool dangling)
    {
        using var folders = new Folders();
        string target = Path.Combine(folders.Outside, "secret");
        if (!dangling)
        {
            File.WriteAllText(target, "kept");
        }

        string logs = Path.Combine(folders.Data, "Logs");
        Directory.CreateDirectory(logs);
        File.CreateSymbolicLink(Path.Combine(logs, "Player.log"), target);

        Log.OpenFile(Path.Combine(logs, "Player.log"));
        Log.Message("a line");
        Log.CloseFile();

        Assert.Null(new FileInfo(Path.Combine(logs, "Player.log")).LinkTarget);
        Assert.Contains("a line", File.ReadAllText(Path.Combine(logs, "Player.log")), StringComparison.Ordinal);
        // A null on the left means the target must still not exist, so the dangling case fails if
        // the log creates it through the link.
        Assert.True((dangling ? null : "kept") == (File.Exists(target) ? File.ReadAllText(target) : null), kind);
    }

    [Fact]
    public void A_link_in_the_log_folder_s_place_is_not_written_through()
    {
        using var folders = new Folders();
        Directory.CreateSymbolicLink(Path.Combine(folders.Data, "Logs"), folders.Outside);

        Log.OpenFile(Path.Combine(folders.Data, "Logs", "Player.log"));
        Log.Message("a line");
        Log.CloseFile();

        Assert.Empty(Directory.GetFiles(folders.Outside));
        Assert.Contains("its folder is a symbolic link", _console.ToString(), StringComparison.Ordinal);
    }

    private sealed class Folders : IDisposable
    {
        public string Data { get; } = Directory.CreateTempSubdirectory("ovra-data-").FullName;

        public string Outside { get; } = Directory.CreateTempSubdirectory("ovra-outside-").FullName;

        public void Dispose()
        {
            Directory.Delete(Data, true);
            Directory.Delete(Outside, true);
        }
    }

    [Fact]
    public void A_log_file_on_a_full_disk_is_dropped_and_the_lines_go_on_to_the_console()
    {
        // Each message below has 43 characters, so 64 bytes can't hold two of them and the stream
        // must fail during the test.
        var disk = new FullDiskStream(bytesFree: 64);
        Log.OpenStream(disk, "Player.log");
        bool wasConsole = Log.WriteToConsole;
        // With normal console output off, the text found in _console at the end shows that the
        // fallback after the file's failure works by itself.
        Log.WriteToConsole = false;
        try
        {
            for (int i = 0; i < 10; i++)
            {
                Log.Error("line " + i + " of a long report that fills the disk");
            }

            Log.Exception(new InvalidOperationException("boom"), "Saving");
            Log.CloseFile();
        }
        finally
        {
            Log.WriteToConsole = wasConsole;
        }

        Assert.Null(Log.FilePath);
        string console = _console.ToString();
        Assert.Contains("Player.log", console);
        Assert.Contains("console only", console);
        Assert.Contains("Saving: System.InvalidOperationException: boom", console);
    }

    /// <summary>A stream that takes a few bytes and then fails as a full disk does.</summary>
    private sealed class FullDiskStream(int bytesFree) : MemoryStream
    {
        private int _free = bytesFree;

        /// <summary>
        /// Sends array writes through the span overload, so both draw on the same byte budget.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // A write that doesn't fit is refused whole and leaves _free unchanged, so a smaller
            // one may still succeed.
            if (buffer.Length > _free)
            {
                throw new IOException("No space left on device", 28);
            }

            _free -= buffer.Length;
            base.Write(buffer);
        }
    }
}
