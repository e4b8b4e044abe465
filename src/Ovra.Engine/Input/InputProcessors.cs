/*
 * Maps processor names to factories and turns authored text into configured processor instances.
 * Parse only checks the syntax and knows nothing of registration; Create runs Parse, looks each
 * name up, calls its factory and passes the parameters on through SetParameter. Parse and GetNames
 * throw FormatException on malformed text, whereas Create logs it and returns an empty array.
 * Registrations can be added or replaced at any time, and Version lets holders of built processors
 * notice.
 */
using System.Globalization;
using Ovra.Engine.Input.Processors;
using Ovra.Engine.Platform;

namespace Ovra.Engine.Input;

/// <summary>The registry of processors by name, and the parser of processor lists such as "scale(factor=2);invert".</summary>
public static class InputProcessors
{
    /// <summary>
    /// Holds factories rather than instances because parameters are set on the processor itself, so
    /// two lists using "scale" need separate objects.
    /// </summary>
    private static readonly Dictionary<string, Func<InputProcessor>> Factories = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Runs before any other member is used, so a later registration under one of these names
    /// replaces the built-in one. Version stands at 5 once it ends.
    /// </summary>
    static InputProcessors()
    {
        Register("invert", static () => new InvertProcessor());
        Register("scale", static () => new ScaleProcessor());
        Register("clamp", static () => new ClampProcessor());
        Register("normalize", static () => new NormalizeProcessor());
        Register("stickDeadzone", static () => new StickDeadzoneProcessor());
    }

    public static void Register<T>(string name)
        where T : InputProcessor, new() => Register(name, static () => new T());

    /// <summary>Registers (or replaces) the processor made under this name.</summary>
    public static void Register(string name, Func<InputProcessor> factory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(factory);
        // Assigning through the indexer replaces an existing entry, where Add would throw.
        // Processors already built from the old factory are not changed.
        Factories[name] = factory;
        Version++;
    }

    /// <summary>Changes with every registration, so actions rebuild processors that were missing before.</summary>
    internal static int Version { get; private set; }

    public static bool IsRegistered(string name) => Factories.ContainsKey(name);

    /// <summary>The names in a processor list, in order, without their parameters.</summary>
    public static IReadOnlyList<string> GetNames(string? text)
    {
        // Keeps duplicates and names that are not registered, and lets the FormatException from
        // Parse reach the caller.
        var names = new List<string>();
        foreach (var (name, _) in Parse(text))
        {
            names.Add(name);
        }

        return names;
    }

    /// <summary>Splits "a(p=1,q=2);b,c" into names and parameters; a malformed list is a format error.</summary>
    public static List<(string Name, List<(string Key, float Value)> Parameters)> Parse(string? text)
    {
        var result = new List<(string, List<(string, float)>)>();
        if (string.IsNullOrWhiteSpace(text))
        {
            return result;
        }

        // For "a(p=1,q=2);b,c" the passes give a with p=1 and q=2, then b and c without
        // parameters. The comma inside the parentheses does not end an entry, because the whole
        // parameter block is consumed at once.
        var i = 0;
        while (i < text.Length)
        {
            // Skips any run of separators, so ";;a; " yields just a.
            while (i < text.Length && (text[i] == ';' || text[i] == ',' || char.IsWhiteSpace(text[i])))
            {
                i++;
            }

            if (i >= text.Length)
            {
                break;
            }

            var start = i;
            // Whitespace does not end a name: "a b" is one name containing a space.
            while (i < text.Length && text[i] != '(' && text[i] != ';' && text[i] != ',')
            {
                i++;
            }

            var name = text[start..i].Trim();
            // Separators and whitespace were skipped above, so this happens only when an entry
            // begins with '(' as in "(x=1)".
            if (name.Length == 0)
            {
                throw new FormatException($"Empty name in the list \"{text}\".");
            }

            var parameters = new List<(string, float)>();
            if (i < text.Length && text[i] == '(')
            {
                // Takes the first ')' after the bracket, so parameter blocks cannot be nested.
                var close = text.IndexOf(')', i);
                if (close < 0)
                {
                    throw new FormatException($"Missing ')' after \"{name}\" in the list \"{text}\".");
                }

                foreach (var part in text[(i + 1)..close].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    var eq = part.IndexOf('=', StringComparison.Ordinal);
                    // The test eq <= 0 rejects both a missing '=' (-1) and an empty key (0).
                    // Invariant culture makes "0.5" parse alike on every machine. A second '='
                    // stays in the number text and fails to parse.
                    if (eq <= 0 || !float.TryParse(part[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
                    {
                        throw new FormatException($"The parameter \"{part}\" of \"{name}\" is not of the form name=number.");
                    }

                    parameters.Add((part[..eq].Trim(), value));
                }

                // Continues right after ')', and no separator is required there: "a(p=1)b" gives a
                // and b.
                i = close + 1;
            }

            result.Add((name, parameters));
        }

        return result;
    }

    /// <summary>Builds the processors of a list; unknown names and parameters are logged and left out.</summary>
    internal static InputProcessor[] Create(string? text, string owner)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return [];
        }

        List<(string Name, List<(string Key, float Value)> Parameters)> parsed;
        try
        {
            parsed = Parse(text);
        }
        catch (FormatException e)
        {
            // One syntax error drops the whole list, since Parse returns no partial result. The
            // owner text serves only to identify the source in the log.
            Log.Error($"Input processors of {owner}: {e.Message}");
            return [];
        }

        var processors = new List<InputProcessor>(parsed.Count);
        foreach (var (name, parameters) in parsed)
        {
            if (!Factories.TryGetValue(name, out var factory))
            {
                Log.Error($"Input processors of {owner}: no processor is registered as \"{name}\".");
                // An unknown name drops only this entry; the others keep their order. Register
                // raises Version, so a list built too early can be built again.
                continue;
            }

            var processor = factory();
            foreach (var (key, value) in parameters)
            {
                // A rejected parameter is only a warning: the processor stays in the list with
                // whatever value it had for that setting. Parameters are applied in written order.
                if (!processor.SetParameter(key, value))
                {
                    Log.Warning($"Input processors of {owner}: \"{name}\" has no parameter \"{key}\".");
                }
            }

            processors.Add(processor);
        }

        return processors.ToArray();
    }
}
