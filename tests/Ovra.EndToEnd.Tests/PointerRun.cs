using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Ovra.Engine.Platform;

namespace Ovra.EndToEnd.Tests;

/// <summary>
/// The release build running in the virtual display while the test plays it with the display's own pointer and keys
/// (<see cref="XTestPointer"/>). The game's script only reports: where a target rests in the window (its "--report"
/// steps) and what was placed; and it waits for the test at each "--await NAME@WHEN" step, which <see cref="Go"/> releases. The
/// test reads the game's log as it grows, so each wait lasts as long as the game needs and ends at what it waits for.
/// </summary>
internal sealed partial class PointerRun : IDisposable
{
    public const string WINDOW_TITLE = "Ovra";

    /// <summary>The folder, in the run's folder, of the questions to a "--serve" step.</summary>
    public const string QUESTIONS = "questions";

    // A cap for runs that end when their script does; the game's slowest frame rate makes frames long.
    private const string FRAME_LIMIT = "20000";
    private const int POLL_MS = 50;

    // How long the game may take to reach what the test waits for, on a loaded machine.
    private const int WAIT_POLLS = 180_000 / POLL_MS;

    // The pointer rests on a target this long before it presses, as a person's hand settles and the held building
    // ends its glide after it.
    private const int SETTLE_MS = 300;

    private readonly Process _process;
    private readonly string _log;
    private readonly List<string> _lines = new();
    private readonly Task<string> _output;
    private readonly Task<string> _errors;
    private int _read;
    private int _asked;
    private (int X, int Y)? _window;

    /// <summary>Starts the game with a fresh data folder holding these engine display preferences, and the steps.</summary>
    public PointerRun(VirtualDisplay display, string name, IReadOnlyDictionary<string, int> enginePrefs, params string[] steps)
        : this(display, name, enginePrefs, false, null, steps)
    {
    }

    /// <summary>
    /// Starts the game; with <paramref name="tutorial"/> as a first game is, guided; with <paramref name="sameDataAs"/> in
    /// that earlier run's data folder, as a player who comes back.
    /// </summary>
    public PointerRun(VirtualDisplay display, string name, IReadOnlyDictionary<string, int> enginePrefs, bool tutorial, PointerRun? sameDataAs, params string[] steps)
    {
        Assert.True(display.Display != null, display.StartError);
        Folder = Path.Combine(Path.GetTempPath(), "ovra-pointer-" + name + "-" + System.Environment.ProcessId + "-" + Path.GetRandomFileName());
        var data = sameDataAs?.Data ?? Path.Combine(Folder, "data");
        Data = data;
        Directory.CreateDirectory(Folder);
        Directory.CreateDirectory(data);
        var prefs = new Dictionary<string, int> { [TestDataFolder.SCREEN_MODE] = TestDataFolder.WINDOWED };
        foreach (var (key, value) in enginePrefs)
        {
            prefs[key] = value;
        }

        File.WriteAllText(Path.Combine(data, EnginePrefs.FILE_NAME), JsonSerializer.Serialize(prefs));
        if (sameDataAs != null)
        {
            // A returning game writes its log anew; the last one's lines must not be read as this one's.
            File.Delete(Path.Combine(data, "Logs", "Player.log"));
        }
        else if (tutorial)
        {
            TestDataFolder.StorePlayerInts(data, new Dictionary<string, int> { [TestDataFolder.TUTORIAL] = 1 });
        }

        _log = Path.Combine(data, "Logs", "Player.log");
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Display,
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
            [Application.DATA_DIR_VARIABLE] = data,
        };
        var args = new List<string> { "--frames", FRAME_LIMIT };
        for (var i = 0; i < steps.Length; i++)
        {
            // An awaited signal and a folder of questions are named by the test and live in this run's folder.
            args.Add(i > 0 && steps[i - 1] is "--await" or "--serve" ? Path.Combine(Folder, steps[i]) : steps[i]);
        }

        args.Add("--exit-when-done");
        _process = GameProcess.Start(environment, [.. args]);
        _output = _process.StandardOutput.ReadToEndAsync();
        _errors = _process.StandardError.ReadToEndAsync();
        Pointer = new XTestPointer(display.Display);
    }

    public string Folder { get; }

    /// <summary>The game's data folder: its log, saves and preferences.</summary>
    public string Data { get; }

    public XTestPointer Pointer { get; }

    /// <summary>Lets the game past its "--await NAME@WHEN" step.</summary>
    public void Go(string name) => File.WriteAllText(Path.Combine(Folder, name), string.Empty);

    /// <summary>Asks the game's "--serve FOLDER@WHEN" step where a target rests, and gives that point on the display.</summary>
    public (int X, int Y) Where(string target)
    {
        Ask(target);
        return Report(target);
    }

    /// <summary>Asks the served game for spots beside what was built where the held building may stand, as display points.</summary>
    public IReadOnlyList<(int X, int Y)> GroundSpots()
    {
        Ask("ground spots");
        var line = WaitFor(GroundSpotsLine(), "the ground spots").Value;
        var window = WindowOrigin();
        var spots = new List<(int X, int Y)>();
        foreach (Match point in SpotPoint().Matches(line))
        {
            spots.Add((window.X + int.Parse(point.Groups["x"].Value, CultureInfo.InvariantCulture), window.Y + int.Parse(point.Groups["y"].Value, CultureInfo.InvariantCulture)));
        }

        return spots;
    }

    /// <summary>The score the held building's preview shows where it rests under the pointer, and whether it may stand there.</summary>
    public (int Score, bool Valid) PreviewScore()
    {
        Ask("preview score");
        var match = WaitFor(PreviewScoreLine(), "the preview's score");
        return (int.Parse(match.Groups["score"].Value, CultureInfo.InvariantCulture), match.Groups["valid"].Value == "True");
    }

    /// <summary>Asks the served game how it stands.</summary>
    public GameState State()
    {
        Ask("state");
        var match = WaitFor(StateLine(), "the game's state");
        return new GameState(
            match.Groups["playing"].Value == "True",
            match.Groups["tool"].Value,
            int.Parse(match.Groups["settled"].Value, CultureInfo.InvariantCulture),
            int.Parse(match.Groups["total"].Value, CultureInfo.InvariantCulture),
            int.Parse(match.Groups["placed"].Value, CultureInfo.InvariantCulture),
            int.Parse(match.Groups["bar"].Value, CultureInfo.InvariantCulture),
            int.Parse(match.Groups["packs"].Value, CultureInfo.InvariantCulture),
            int.Parse(match.Groups["boons"].Value, CultureInfo.InvariantCulture),
            int.Parse(match.Groups["cards"].Value, CultureInfo.InvariantCulture),
            match.Groups["side"].Value == "boon cards",
            match.Groups["card"].Value,
            int.Parse(match.Groups["finished"].Value, CultureInfo.InvariantCulture),
            match.Groups["window"].Value,
            match.Groups["menu"].Value == "True",
            match.Groups["tutorial"].Value);
    }

    /// <summary>Asks for the state until <paramref name="holds"/> is true of it, as the game moves on by itself.</summary>
    public GameState StateWhen(Func<GameState, bool> holds, string what)
    {
        for (var attempt = 0; attempt < WAIT_POLLS / 10; attempt++)
        {
            var state = State();
            if (holds(state))
            {
                return state;
            }

            Thread.Sleep(POLL_MS * 10);
        }

        Assert.Fail($"The game never got to {what}.\n{Describe()}");
        return default;
    }

    /// <summary>The state once <paramref name="holds"/> is true of it within about that many seconds, or null.</summary>
    public GameState? StateWithin(Func<GameState, bool> holds, int seconds)
    {
        for (var attempt = 0; attempt < seconds * 1000 / (POLL_MS * 10); attempt++)
        {
            var state = State();
            if (holds(state))
            {
                return state;
            }

            Thread.Sleep(POLL_MS * 10);
        }

        return null;
    }

    /// <summary>Ends the served questions.</summary>
    public void EndQuestions() => Ask("done");

    /// <summary>The next log line after those already read that matches; fails when the game ends or stalls first.</summary>
    public Match WaitFor(Regex pattern, string what)
    {
        for (var poll = 0; poll < WAIT_POLLS; poll++)
        {
            for (; _read < _lines.Count; _read++)
            {
                var match = pattern.Match(_lines[_read]);
                if (match.Success)
                {
                    _read++;
                    return match;
                }
            }

            if (_process.HasExited)
            {
                ReadLog();
                if (_read == _lines.Count)
                {
                    Assert.Fail($"The game ended before {what}.\n{Describe()}");
                }

                continue;
            }

            Thread.Sleep(POLL_MS);
            ReadLog();
        }

        Assert.Fail($"The game did not get to {what}.\n{Describe()}");
        return Match.Empty;
    }

    /// <summary>Waits for the game's report of where the target rests and gives that point on the display.</summary>
    public (int X, int Y) Report(string target)
    {
        var match = WaitFor(new Regex("Scripted report: '" + Regex.Escape(target) + @"' at \((?<x>-?\d+), (?<y>-?\d+)\) in the window"), $"the report of '{target}'");
        var window = WindowOrigin();
        return (window.X + int.Parse(match.Groups["x"].Value, CultureInfo.InvariantCulture), window.Y + int.Parse(match.Groups["y"].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>Holds a button from one display point to another, gliding, as a drag with the mouse.</summary>
    public void Drag((int X, int Y) from, (int X, int Y) to, int button)
    {
        Pointer.MoveTo(from.X, from.Y);
        Thread.Sleep(SETTLE_MS);
        Pointer.Button(button, true);
        Pointer.MoveTo(to.X, to.Y);
        Thread.Sleep(SETTLE_MS);
        Pointer.Button(button, false);
    }

    /// <summary>The wheel turned by notches, away from the player (zooming in) when positive.</summary>
    public void Wheel(int notches)
    {
        for (var i = 0; i < Math.Abs(notches); i++)
        {
            Pointer.Click(notches > 0 ? 4 : 5, 0);
            Thread.Sleep(SETTLE_MS / 2);
        }
    }

    /// <summary>Moves the pointer onto a display point, lets it settle, and clicks with the button held that long.</summary>
    public void ClickAt((int X, int Y) at, int holdMs, int button = 1)
    {
        Pointer.MoveTo(at.X, at.Y);
        Thread.Sleep(SETTLE_MS);
        Pointer.Click(button, holdMs);
    }

    /// <summary>Waits for the game to finish its steps and end; gives its whole log.</summary>
    public string Finish()
    {
        Assert.True(_process.WaitForExit(WAIT_POLLS * POLL_MS), $"The game did not end after its last step.\n{Describe()}");
        ReadLog();
        Assert.True(_process.ExitCode == 0, $"The game exited with {_process.ExitCode}.\n{Describe()}");
        Assert.Contains(_lines, l => l.Contains("Scripted run: every step played", StringComparison.Ordinal));
        return string.Join("\n", _lines);
    }

    /// <summary>Waits for a game that was asked to quit from its own menu to end; gives its whole log.</summary>
    public string Exited()
    {
        Assert.True(_process.WaitForExit(WAIT_POLLS * POLL_MS), $"The game did not end once asked to quit.\n{Describe()}");
        ReadLog();
        Assert.True(_process.ExitCode == 0, $"The game exited with {_process.ExitCode}.\n{Describe()}");
        return string.Join("\n", _lines);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(true);
            _process.WaitForExit();
        }

        _process.Dispose();
        Pointer.Dispose();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    // The window opens once; without a window manager it stays where it opened.
    private (int X, int Y) WindowOrigin()
    {
        _window ??= Pointer.FindWindow(WINDOW_TITLE);
        Assert.True(_window != null, $"No window titled {WINDOW_TITLE} is on the display.\n{Describe()}");
        return _window.Value;
    }

    // The question is written whole under another name first, so the game never reads half of it.
    private void Ask(string question)
    {
        var folder = Path.Combine(Folder, QUESTIONS);
        Directory.CreateDirectory(folder);
        _asked++;
        var path = Path.Combine(folder, _asked.ToString(CultureInfo.InvariantCulture) + ".ask");
        File.WriteAllText(path + ".tmp", question);
        File.Move(path + ".tmp", path);
    }

    private void ReadLog()
    {
        if (!File.Exists(_log))
        {
            return;
        }

        using var stream = new FileStream(_log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var all = reader.ReadToEnd().Split('\n');

        // The last piece may be a line still being written; it is read again once it ends.
        for (var i = _lines.Count; i < all.Length - 1; i++)
        {
            _lines.Add(all[i].TrimEnd('\r'));
        }
    }

    /// <summary>The game's last log lines read so far, but its state answers, to show what a failed step met.</summary>
    public string RecentLines(int count)
    {
        var recent = new List<string>();
        for (var i = _lines.Count - 1; i >= 0 && recent.Count < count; i--)
        {
            if (!_lines[i].StartsWith("Scripted state:", StringComparison.Ordinal))
            {
                recent.Insert(0, _lines[i]);
            }
        }

        return string.Join("\n", recent);
    }

    private string Describe()
    {
        var tail = _process.HasExited ? $"\nexit code {_process.ExitCode}\n{_output.Result}\n{_errors.Result}" : string.Empty;
        return string.Join("\n", _lines) + tail;
    }

    [GeneratedRegex(@"Scripted state: playing (?<playing>\w+), tool (?<tool>\w+), score (?<settled>-?\d+) of (?<total>-?\d+), placed (?<placed>\d+), bar (?<bar>\d+) buildings (?<packs>\d+) packs (?<boons>\d+) boon packs (?<cards>\d+) boon cards, (?<side>boon cards|buildings) shown, card (?<card>none|\w+ \w+), (?<finished>\d+) finished, window (?<window>.+?), menu (?<menu>\w+), tutorial (?<tutorial>\w+) at frame")]
    private static partial Regex StateLine();

    [GeneratedRegex(@"Scripted ground spots:[^\n]* at frame")]
    private static partial Regex GroundSpotsLine();

    [GeneratedRegex(@"\((?<x>-?\d+), (?<y>-?\d+)\)")]
    private static partial Regex SpotPoint();

    [GeneratedRegex(@"Scripted preview score: (?<score>-?\d+), valid (?<valid>\w+) at frame")]
    private static partial Regex PreviewScoreLine();

    [GeneratedRegex(@"Scripted run: placed (?<type>\w+) at \([^)]*\), on screen \((?<sx>-?\d+), (?<sy>-?\d+)\)")]
    public static partial Regex PlacedLine();

    /// <summary>
    /// The served game's state: whether it is played, the held building, the settled score and the score with what is still
    /// flying, the player's buildings, the building buttons, pack credits and boon cards on the bar, whether the bar shows
    /// its boon cards, the card in play ("NAME TYPE" or "none"), the cards played to their end, the open window, the menu
    /// and the tutorial step.
    /// </summary>
    public readonly record struct GameState(bool Playing, string Tool, int Settled, int Total, int Placed, int Bar, int Packs, int BoonPacks, int BoonCards, bool BoonSide, string Card, int Finished, string Window, bool Menu, string Tutorial);
}
