#if INCLUDE_DEVELOPER_CONSOLE
using DeveloperConsole.Internal;

namespace DeveloperConsole;

/// <summary>
/// The developer console's entry points. Logs and registrations made before <see cref="Initialize"/> wait in order and
/// are handed over when the console is created. The console outlives the scenes; each scene that shows it holds a
/// <see cref="DeveloperConsoleObject"/>.
/// </summary>
public static class DevCon
{
#pragma warning disable IDE1006 // Shared state keeps the underscore name it is known by; the tests compile these sources too.
    private static readonly List<(string Command, string[]? ArgNames, object Callback)> _commandsToRegister = new();
    private static readonly List<string> _messagesToLog = new();
#pragma warning restore IDE1006
    private static DeveloperConsoleInstance? _instance;

    public static bool IsInitialized => _instance != null;

    public static bool IsVisible => _instance != null && _instance.Gui.Visible;

    /// <summary>The console object, once initialized.</summary>
    public static DeveloperConsoleInstance? Instance => _instance;

    public static void Initialize()
    {
        if (_instance != null)
        {
            throw new InvalidOperationException("DeveloperConsole already initialized.");
        }

        _instance = new DeveloperConsoleInstance();
        _instance.Initialize(_messagesToLog, _commandsToRegister);
        _messagesToLog.Clear();
        _commandsToRegister.Clear();
    }

    public static void Log(string message)
    {
        if (_instance != null)
        {
            _instance.Log(message);
        }
        else
        {
            _messagesToLog.Add(message);
        }
    }

    public static void Log(object message) => Log(message?.ToString() ?? string.Empty);

    public static void RunCommand(string command)
    {
        if (_instance == null)
        {
            throw new InvalidOperationException("The developer console is not initialized.");
        }

        _instance.RunCommand(command);
    }

    public static void RegisterCommand(string command, string[]? argNames, object callback)
    {
        if (_instance != null)
        {
            _instance.RegisterCommand(command, argNames, callback, null);
        }
        else
        {
            _commandsToRegister.Add((command, argNames, callback));
        }
    }

    public static void RegisterCommand(string command, Action callback) => RegisterCommand(command, null, callback);

    public static void RegisterCommand<T1>(string command, string arg1, Action<T1> callback) => RegisterCommand(command, [arg1], callback);

    public static void RegisterCommand<T1, T2>(string command, string arg1, string arg2, Action<T1, T2> callback) =>
        RegisterCommand(command, [arg1, arg2], callback);

    public static void RegisterCommand<T1, T2, T3>(string command, string arg1, string arg2, string arg3, Action<T1, T2, T3> callback) =>
        RegisterCommand(command, [arg1, arg2, arg3], callback);

    public static void RegisterCommand<T1, T2, T3, T4>(string command, string arg1, string arg2, string arg3, string arg4, Action<T1, T2, T3, T4> callback) =>
        RegisterCommand(command, [arg1, arg2, arg3, arg4], callback);

    public static void UnregisterCommand(string command)
    {
        if (_instance != null)
        {
            _instance.UnregisterCommand(command);
            return;
        }

        var index = _commandsToRegister.FindIndex(r => string.Equals(r.Command, command, StringComparison.Ordinal));
        if (index >= 0)
        {
            _commandsToRegister.RemoveAt(index);
        }
    }
}
#endif
