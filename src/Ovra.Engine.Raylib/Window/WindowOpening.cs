using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Ovra.Engine.Platform;
using Rl = Raylib_cs.Raylib;

namespace Ovra.Engine.Raylib.Window;

/// <summary>
/// Opens raylib's window. When its window layer cannot start (a display that went away after the display check
/// found it answering), raylib goes on to set up GL without a context and crashes; its
/// warning about the failed start is the last point at which the process can still end cleanly, so the log is
/// watched while the window opens and such a start ends the process with the missing-display message and code 1.
/// </summary>
internal static unsafe partial class WindowOpening
{
    public const int EXIT_NO_DISPLAY = 1;

    private const string FAILED_START = "GLFW: Failed to initialize";
    private const int MESSAGE_CAPACITY = 1024;

    public static void Open(int width, int height, string title)
    {
        if (!OperatingSystem.IsLinux())
        {
            Rl.InitWindow(width, height, title);
            return;
        }

        Rl.SetTraceLogCallback(&OnLog);
        try
        {
            Rl.InitWindow(width, height, title);
        }
        finally
        {
            Rl.SetTraceLogCallback(null);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        var buffer = stackalloc byte[MESSAGE_CAPACITY];
        var length = vsnprintf(buffer, MESSAGE_CAPACITY, format, args);
        var message = length < 0 ? new string(format) : Encoding.UTF8.GetString(buffer, Math.Min(length, MESSAGE_CAPACITY - 1));
        Console.Error.WriteLine(message);
        if (!message.StartsWith(FAILED_START, StringComparison.Ordinal))
        {
            return;
        }

        Log.Error(DisplayCheck.NotAnswering());
        Log.CloseFile();
        System.Environment.Exit(EXIT_NO_DISPLAY);
    }

    // On Linux raylib hands its va_list on as a pointer, which vsnprintf takes as it is.
    [LibraryImport("libc")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
