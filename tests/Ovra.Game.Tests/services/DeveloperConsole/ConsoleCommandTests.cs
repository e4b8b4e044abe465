/*
 * Drives a fresh console by text lines and checks what reaches the command callbacks. xUnit builds
 * the class anew for each test, so the constructor's five commands always start with empty lists.
 * Every one of their callbacks appends its parsed argument to _calls, while OnLogged gathers error
 * texts in _errors, and the tests compare both lists exactly. Only the facade test leaves this
 * instance and uses the static DevCon.
 */
using DeveloperConsole;
using DeveloperConsole.Internal;
using Ovra.Engine.Platform;

namespace Ovra.Game.Tests.Services.DeveloperConsole;

public sealed class ConsoleCommandTests : IDisposable
{
    private readonly DeveloperConsoleInstance _console = new();
    private readonly List<string> _errors = new();
    private readonly List<object?> _calls = new();

    public ConsoleCommandTests()
    {
        // Subscribed before the registrations, so an error raised by the setup itself would also
        // show up in _errors. The event is static, so without the removal in Dispose the handler
        // would keep collecting errors from later tests.
        Log.OnLogged += OnLogged;
        _console.Initialize([], []);
        // With null names the console takes them from the Invoke method: the hint "[int count]"
        // expected in Refused comes from the parameter of IntCallback.
        _console.RegisterCommand("Count", null, new IntCallback(_calls), null);
        _console.RegisterCommand("Say", ["text"], (Action<string>)(s => _calls.Add(s)), null);
        _console.RegisterCommand("Flag", ["on"], (Action<bool>)(b => _calls.Add(b)), null);
        _console.RegisterCommand("Pick", ["choice"], (Action<Choice>)(c => _calls.Add(c)), null);
        _console.RegisterCommand("Scale", ["factor"], (Action<float>)(f => _calls.Add(f)), null);
    }

    public enum Choice
    {
        First,
        Second,
    }

    public void Dispose() => Log.OnLogged -= OnLogged;

    /// <summary>
    /// Spaces around the line and runs of spaces between words are ignored, and either kind of
    /// quote is stripped from a string. Bool words match in any case, as TRUE shows, but enum names
    /// don't: "Pick second" is among the refused lines. "-1.5e2" is -1.5 times 100, so -150.
    /// </summary>
    public static TheoryData<string, object> Parsed => new()
    {
        { "Count 4", 4 },
        { "Count     -3", -3 },
        { "Say \"hello there\"", "hello there" },
        { "Say 'single quoted'", "single quoted" },
        { "Say word", "word" },
        { "Flag TRUE", true },
        { "Flag false", false },
        { "Pick Second", Choice.Second },
        { "Scale -1.5e2", -150f },
        { "  Count 4  ", 4 },
    };

    [Theory]
    [MemberData(nameof(Parsed))]
    public void Arguments_are_parsed_by_their_parameter_types(string line, object expected)
    {
        _console.RunCommand(line);

        // Comparing with a one-element list also proves that the callback ran exactly once.
        Assert.Equal([expected], _calls);
    }

    /// <summary>
    /// 2147483648 is one above the largest int, and 1e39 lies beyond the largest float, about
    /// 3.4e38, so both are refused though their digits are well formed. The unparsed rest ' 2'
    /// keeps its leading space. An unknown name fails at the lookup, hence its message without the
    /// "Failed to invoke" prefix.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "Count", "Failed to invoke command 'Count': Too few arguments. Missing: [int count]" },
        { "Count 1 2", "Failed to invoke command 'Count': Too many arguments end of string unparsed ' 2'" },
        { "Say 'open", "Failed to invoke command 'Say': [string text] unclosed string starting with '" },
        { "Flag maybe", "Failed to invoke command 'Flag': [bool on] 'maybe' is not a valid bool value." },
        { "Pick second", "Failed to invoke command 'Pick': [Choice choice] Invalid enum value of 'second' for enum 'Choice'" },
        { "Count abc", "Failed to invoke command 'Count': [int count] 'abc' is not a whole number from -2147483648 to 2147483647." },
        { "Count 2147483648", "Failed to invoke command 'Count': [int count] '2147483648' is not a whole number from -2147483648 to 2147483647." },
        { "Scale NaN", "Failed to invoke command 'Scale': [float factor] 'NaN' is not a finite number such as 0.5 or -2e3." },
        { "Scale -Infinity", "Failed to invoke command 'Scale': [float factor] '-Infinity' is not a finite number such as 0.5 or -2e3." },
        { "Scale 1e39", "Failed to invoke command 'Scale': [float factor] '1e39' is not a finite number such as 0.5 or -2e3." },
        { "Nope 1", "Command with name 'Nope' not found." },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_line_fails_with_its_message_and_calls_nothing(string line, string message)
    {
        // ThrowsAny accepts derived exception types, so the message is what is pinned here, not
        // the type.
        var error = Assert.ThrowsAny<Exception>(() => _console.RunCommand(line));

        Assert.Equal(message, error.Message);
        Assert.Empty(_calls);
    }

    [Fact]
    public void History_keeps_each_line_once_in_a_row_and_does_not_log_it()
    {
        _console.RunCommand("Count 1");
        // Differs from the line before only by its outer spaces, so it counts as a repeat and adds
        // no entry.
        _console.RunCommand(" Count 1 ");
        _console.RunCommand("Count 2");

        Assert.Equal(["Count 1", "Count 2"], _console.InputHistory);
        Assert.Empty(_console.LogHistory);
    }

    [Fact]
    public void A_second_registration_of_a_name_keeps_the_first_and_logs_an_error()
    {
        // This callback takes a string and would add "second", so the int 5 found below can only
        // come from the first registration.
        _console.RegisterCommand("Count", ["other"], (Action<string>)(s => _calls.Add("second")), null);

        _console.RunCommand("Count 5");

        Assert.Equal([5], _calls);
        Assert.Equal(["Command with name 'Count' already registered.\n"], _errors);
    }

    /// <summary>
    /// Each row breaks one rule: no Invoke method, a return value, two names for one parameter, and
    /// a parameter type without a parser.
    /// </summary>
    public static TheoryData<string[]?, object, string> BadCallbacks => new()
    {
        { null, new object(), "Callback object requires an public Invoke method.\n" },
        { null, (Func<int>)(() => 1), "Invoke method return type is required to be void.\n" },
        { ["a", "b"], (Action<int>)(_ => { }), "Invoke method argument names and parameter count mismatch.\n" },
        { ["when"], (Action<DateTime>)(_ => { }), "Invoke method has a unregistered parameter type 'DateTime'.\n" },
    };

    [Theory]
    [MemberData(nameof(BadCallbacks))]
    public void A_callback_that_cannot_be_called_is_refused_with_an_error(string[]? argNames, object callback, string error)
    {
        _console.RegisterCommand("Bad", argNames, callback, null);

        // A refusal is reported through the log and not by an exception, so the missing entry has
        // to be checked as well.
        Assert.False(_console.StringToCommand.ContainsKey("Bad"));
        Assert.Equal([error], _errors);
    }

    [Fact]
    public void The_plain_and_typed_facade_overloads_register_their_callbacks()
    {
        // DevCon is static and another test may have initialized it already. For the same reason
        // both commands are unregistered below.
        if (!DevCon.IsInitialized)
        {
            DevCon.Initialize();
        }

        var ran = false;
        var sum = 0;
        DevCon.RegisterCommand("FacadePlain", () => ran = true);
        DevCon.RegisterCommand<int, int>("FacadeTyped", "a", "b", (a, b) => sum = a + b);

        DevCon.RunCommand("FacadePlain");
        DevCon.RunCommand("FacadeTyped 2 -5");
        DevCon.UnregisterCommand("FacadePlain");
        DevCon.UnregisterCommand("FacadeTyped");

        Assert.True(ran);
        Assert.Equal(-3, sum);
        Assert.False(DevCon.Instance!.StringToCommand.ContainsKey("FacadeTyped"));
    }

    [Fact]
    public void Commands_and_parsers_come_only_from_the_game_s_own_assemblies()
    {
        var names = DeveloperConsoleInstance.GameAssemblies().Select(a => a.GetName().Name).ToList();

        Assert.DoesNotContain(names, n => n!.StartsWith("xunit", StringComparison.Ordinal) || n.StartsWith("System", StringComparison.Ordinal));
        Assert.Contains(typeof(DeveloperConsoleInstance).Assembly.GetName().Name, names);
        // The int parser is found although Initialize was given two empty collections.
        Assert.Equal("int", _console.StringToCommand["Count"].ParameterParsers[0].GetTypeName());
    }

    [Fact]
    public void Unregistering_removes_the_command_and_its_completion()
    {
        _console.UnregisterCommand("Scale");
        var found = new List<string>();
        // "sca" begins the name Scale, so an empty result shows that the search entry went along
        // with the command.
        _console.FuzzySearchCache.Search("sca", found);

        Assert.Empty(found);
        Assert.Throws<InvalidOperationException>(() => _console.RunCommand("Scale 1"));
    }

    private void OnLogged(LogLevel level, string text)
    {
        // Other levels are dropped so that ordinary log lines can't upset the exact comparisons of
        // _errors.
        if (level == LogLevel.Error)
        {
            _errors.Add(text);
        }
    }

    /// <summary>
    /// A plain object instead of a delegate, to show that a public Invoke method is enough for a
    /// callback.
    /// </summary>
    private sealed class IntCallback(List<object?> calls)
    {
        public void Invoke(int count) => calls.Add(count);
    }
}
