using System.Text;

namespace Ovra.Engine.Platform;

/// <summary>
/// The engine log: plain text lines to the console and to a log file, and to listeners. Logging never throws: a
/// log file that fails (a full disk, a removed folder) is dropped and its lines go on to the console.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static bool _fileFailed;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? OnLogged;

    public static bool WriteToConsole { get; set; } = true;

    public static string? FilePath { get; private set; }

    public static void Message(string text) => Write(LogLevel.Message, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs an exception with its stack trace as an error.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        var text = context == null ? exception.ToString() : $"{context}: {exception}";
        Write(LogLevel.Error, text);
    }

    /// <summary>Starts writing to a file (replacing an earlier one); failures to open it leave console logging on.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                // A link in the folder's place would carry the log out of the data folder: it is not written through.
                string folder = Path.GetDirectoryName(path)!;
                if (ExclusiveFile.IsLink(folder))
                {
                    ConsoleLine($"Could not open the log file {path}: its folder is a symbolic link.");
                    return;
                }

                Directory.CreateDirectory(folder);
                UseStreamLocked(ExclusiveFile.CreateNew(path, share: FileShare.Read), path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                ConsoleLine($"Could not open the log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>Writes the log to <paramref name="stream"/> in place of a file (replacing an earlier one); the log owns it.</summary>
    public static void OpenStream(Stream stream, string name)
    {
        lock (Gate)
        {
            CloseFileLocked();
            UseStreamLocked(stream, name);
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            CloseFileLocked();
            _fileFailed = false;
        }
    }

    /// <summary>Removes every listener; hosts call it when they start so one run's listeners never see the next.</summary>
    public static void ResetListeners() => OnLogged = null;

    private static void UseStreamLocked(Stream stream, string name)
    {
        _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        FilePath = name;
        _fileFailed = false;
    }

    private static void CloseFileLocked()
    {
        StreamWriter? file = _file;
        _file = null;
        FilePath = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Its last buffered lines could not be written; the console already has them.
            ConsoleLine($"The log file could not be closed cleanly: {e.Message}");
        }
    }

    private static void WriteFileLocked(string line)
    {
        if (_file == null)
        {
            return;
        }

        try
        {
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            string name = FilePath ?? "the log file";
            CloseFileLocked();
            _fileFailed = true;
            ConsoleLine($"Writing {name} failed ({e.Message}); the log goes on to the console only.");
            if (!WriteToConsole)
            {
                ConsoleLine(line);
            }
        }
    }

    private static void ConsoleLine(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Nowhere left to write to.
        }
    }

    private static void Write(LogLevel level, string text)
    {
        var prefix = level switch
        {
            LogLevel.Warning => "Warning: ",
            LogLevel.Error => "Error: ",
            _ => string.Empty,
        };
        lock (Gate)
        {
            // Once the file failed, the console is the only place left for the lines.
            if (WriteToConsole || _fileFailed)
            {
                try
                {
                    (level == LogLevel.Message ? Console.Out : Console.Error).WriteLine(prefix + text);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // A closed console must not take the game down; the file still gets the line.
                }
            }

            WriteFileLocked(prefix + text);
        }

        OnLogged?.Invoke(level, text);
    }
}
