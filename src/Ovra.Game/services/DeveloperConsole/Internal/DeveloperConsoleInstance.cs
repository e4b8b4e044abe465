#if INCLUDE_DEVELOPER_CONSOLE
using System.Reflection;
using System.Text;

namespace DeveloperConsole.Internal;

/// <summary>The console: its command registry, the parsers per parameter type, the input history and the log.</summary>
public sealed class DeveloperConsoleInstance
{
    public const int LOG_COLUMNS = 80;
    public const string LOG_PREFIX = "Developer console: ";

    private const int WRAP_LOOK_BACK = 10;
    private const BindingFlags STATIC_METHODS = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Commands and parsers come only from the game's own code, never from a library that happens to be loaded.
    private static readonly string[] GameAssemblyNames = ["Ovra", "Ovra.Game", "Ovra.Content"];

    private readonly Dictionary<Type, IParameterParser> _typeToParser = new();
    private readonly StringBuilder _logBuilder = new();

    public DeveloperConsoleInstance() => Gui = new DeveloperConsoleGui(this);

    public Dictionary<string, ConsoleCommand> StringToCommand { get; } = new(StringComparer.Ordinal);

    public FuzzySearchCache FuzzySearchCache { get; } = new();

    public List<string> LogHistory { get; } = new();

    public List<string> InputHistory { get; } = new();

    public DeveloperConsoleGui Gui { get; }

    public void Initialize(IReadOnlyList<string> messagesToLog, IReadOnlyList<(string Command, string[]? ArgNames, object Callback)> commandsToRegister)
    {
        RegisterFromAssembly();
        foreach (var message in messagesToLog)
        {
            Log(message);
        }

        foreach (var (command, argNames, callback) in commandsToRegister)
        {
            RegisterCommand(command, argNames, callback, null);
        }
    }

    /// <summary>The console's own assembly and the game's assemblies among those loaded.</summary>
    public static IEnumerable<Assembly> GameAssemblies()
    {
        var own = typeof(DeveloperConsoleInstance).Assembly;
        yield return own;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly != own && !assembly.IsDynamic && Array.IndexOf(GameAssemblyNames, assembly.GetName().Name) >= 0)
            {
                yield return assembly;
            }
        }
    }

    public void RegisterFromAssembly()
    {
        var assemblies = GameAssemblies().ToArray();
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (!typeof(IParameterParser).IsAssignableFrom(type) || type.GetCustomAttribute<ParameterParser>() is not { } marker)
                {
                    continue;
                }

                if (_typeToParser.TryGetValue(marker.ParsingType, out var registered))
                {
                    Ovra.Engine.Platform.Log.Error("Failed to register '" + type.Name + "', IParameterParser already registered for type '" + marker.ParsingType.Name + "' by '" + registered.GetType().Name + "'");
                    continue;
                }

                _typeToParser.Add(marker.ParsingType, (IParameterParser)Activator.CreateInstance(type)!);
            }
        }

        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                foreach (var method in type.GetMethods(STATIC_METHODS))
                {
                    if (method.GetCustomAttributes(typeof(RegisterConsoleCommand), true).Length > 0)
                    {
                        RegisterCommand(method.Name, null, null, method);
                    }
                }
            }
        }
    }

    public void RegisterCommand(string commandName, string[]? argNames, object? instance, MethodInfo? invokeMethod)
    {
        if (StringToCommand.ContainsKey(commandName))
        {
            Refuse("Command with name '" + commandName + "' already registered.\n");
            return;
        }

        if (invokeMethod == null)
        {
            invokeMethod = instance?.GetType().GetMethod("Invoke", BindingFlags.Public | BindingFlags.Instance);
            if (invokeMethod == null)
            {
                Refuse("Callback object requires an public Invoke method.\n");
                return;
            }
        }

        if (invokeMethod.ReturnType != typeof(void))
        {
            Refuse("Invoke method return type is required to be void.\n");
            return;
        }

        var parameters = invokeMethod.GetParameters();
        if (argNames != null && argNames.Length != parameters.Length)
        {
            Refuse("Invoke method argument names and parameter count mismatch.\n");
            return;
        }

        var names = argNames ?? Array.ConvertAll(parameters, p => p.Name ?? string.Empty);
        var parsers = new IParameterParser[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var type = parameters[i].ParameterType;
            if (type == typeof(string) && parameters[i].GetCustomAttribute<StringEnum>() is { } words)
            {
                parsers[i] = new StringEnumParser(words);
            }
            else if (_typeToParser.TryGetValue(type, out var parser))
            {
                parsers[i] = parser;
            }
            else if (type.IsEnum)
            {
                parsers[i] = new EnumParameterParser(type);
                _typeToParser.Add(type, parsers[i]);
            }
            else
            {
                Refuse("Invoke method has a unregistered parameter type '" + type.Name + "'.\n");
                return;
            }
        }

        FuzzySearchCache.Add(commandName);
        StringToCommand.Add(commandName, new ConsoleCommand(commandName, instance, invokeMethod, names, parsers));
    }

    public void UnregisterCommand(string commandName)
    {
        StringToCommand.Remove(commandName);
        FuzzySearchCache.Remove(commandName);
        Gui.MakeInputStringDirty();
    }

    /// <summary>Runs a command line; an unknown name, bad arguments and the command's own errors are thrown to the caller.</summary>
    public void RunCommand(string text)
    {
        text = text.Trim();
        if (InputHistory.Count == 0 || !string.Equals(InputHistory[^1], text, StringComparison.Ordinal))
        {
            InputHistory.Add(text);
        }

        var space = text.IndexOf(' ', StringComparison.Ordinal);
        var name = space < 0 ? text : text[..space];
        var arguments = space < 0 ? string.Empty : text[(space + 1)..].Trim();
        if (!StringToCommand.TryGetValue(name, out var command))
        {
            throw new InvalidOperationException("Command with name '" + name + "' not found.");
        }

        command.Invoke(arguments);
    }

    /// <summary>Adds a message to the log, broken into lines of at most 80 columns, at white space where one is near.</summary>
    public void Log(string message)
    {
        if (string.IsNullOrWhiteSpace(message))
        {
            return;
        }

        // The game's log keeps what the console said, for a run without a player.
        Ovra.Engine.Platform.Log.Message(LOG_PREFIX + message);

        var i = 0;
        while (i < message.Length)
        {
            var c = message[i];
            if (c == '\n')
            {
                StoreLine("↳");
                i++;
                continue;
            }

            if (_logBuilder.Length >= LOG_COLUMNS)
            {
                var carried = string.Empty;
                for (var k = _logBuilder.Length - 1; k >= _logBuilder.Length - WRAP_LOOK_BACK; k--)
                {
                    if (char.IsWhiteSpace(_logBuilder[k]))
                    {
                        carried = _logBuilder.ToString(k + 1, _logBuilder.Length - k - 1);
                        _logBuilder.Length = k + 1;
                        break;
                    }
                }

                StoreLine(" ↳");
                _logBuilder.Append(carried);
                continue;
            }

            _logBuilder.Append(c);
            i++;
        }

        StoreLine(string.Empty);
    }

    private void StoreLine(string nextStart)
    {
        LogHistory.Add(_logBuilder.ToString());
        _logBuilder.Clear();
        _logBuilder.Append(nextStart);
    }

    private static void Refuse(string message) => Ovra.Engine.Platform.Log.Error(message);
}
#endif
