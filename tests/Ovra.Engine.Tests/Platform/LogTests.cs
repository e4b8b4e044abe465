using Ovra.Engine.Platform;

namespace Ovra.Engine.Tests.Platform;

public sealed class LogTests : IDisposable
{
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

    [Fact]
    public void A_log_file_on_a_full_disk_is_dropped_and_the_lines_go_on_to_the_console()
    {
        var disk = new FullDiskStream(bytesFree: 64);
        Log.OpenStream(disk, "Player.log");
        bool wasConsole = Log.WriteToConsole;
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

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (buffer.Length > _free)
            {
                throw new IOException("No space left on device", 28);
            }

            _free -= buffer.Length;
            base.Write(buffer);
        }
    }
}
