using System.Text;

namespace Ovra.Engine.Platform;

/// <summary>The engine log: plain text lines to the console and to a log file, and to listeners.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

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
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
                FilePath = path;
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"Could not open the log file {path}: {e.Message}");
            }
            catch (UnauthorizedAccessException e)
            {
                Console.Error.WriteLine($"Could not open the log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            CloseFileLocked();
        }
    }

    /// <summary>Removes every listener; hosts call it when they start so one run's listeners never see the next.</summary>
    public static void ResetListeners() => OnLogged = null;

    private static void CloseFileLocked()
    {
        _file?.Dispose();
        _file = null;
        FilePath = null;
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
            if (WriteToConsole)
            {
                (level == LogLevel.Message ? Console.Out : Console.Error).WriteLine(prefix + text);
            }

            _file?.WriteLine(prefix + text);
        }

        OnLogged?.Invoke(level, text);
    }
}
