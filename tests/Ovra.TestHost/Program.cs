/*
 * Turns command-line arguments into either one test-only drawing check or a scripted run of the
 * game. Main looks for a check name first; otherwise Parse walks the arguments, looks each one up
 * in Options and lets that option's Apply change a shared ScriptedRun. Only when the whole line is
 * accepted does the private Run hand the frames and script to GameLaunch. Errors travel as
 * strings, with null meaning success, until Main prints them and returns 2.
 */
using System.Globalization;
using Ovra.Content.Hosting;
using Ovra.Engine.Hosting;
using Ovra.Engine.Platform;
using Ovra.Engine.Raylib.Window;

namespace Ovra.TestHost;

/// <summary>
/// The game run by a script for the window tests and benchmarks: the same composition and frame loop as the player's
/// game, with scripted input and the test-only checks.
/// </summary>
public static class Program
{
    /// <summary>
    /// Main prints this after the specific error. It is plain text with no tie to Options or
    /// Checks, so an option added to either table must be written in here as well.
    /// </summary>
    private const string USAGE =
        "Usage: Ovra.TestHost [--frames N] [--capture FILE.png] [--press KEY@WHEN]... [--click NAME@WHEN]... [--wait-playing]...\n"
        + "                     [--drag BUTTON:FROM:TO@WHEN]... [--tap BUTTON:AT@WHEN]... [--capture-at FILE.png@WHEN]...\n"
        + "                     [--hold KEY:FRAMES@WHEN]... [--score SCORE@WHEN]... [--add-score SCORE@WHEN]...\n"
        + "                     [--game-over SCORE@WHEN]... [--boon-card NAME@WHEN]... [--building TYPE@WHEN]... [--type TEXT@WHEN]...\n"
        + "                     [--measure TYPE,TYPE@WHEN]... [--island BIOME:TIME[:TURN]@WHEN]... [--stand TYPE@WHEN]... [--report TARGET@WHEN]...\n"
        + "                     [--await FILE@WHEN]... [--serve FOLDER@WHEN]... [--exit-when-done]\n"
        + "  --capture needs --frames: the last frame is saved.\n"
        + "  WHEN is a frame, or +N: N frames after the previous ordered step. Key taps at a frame run on their own; all other\n"
        + "  steps are ordered and run one at a time, each at its frame or as soon as what it waits for is there.\n"
        + "  --press taps a key, or with MODIFIER+KEY (LeftCtrl+Z) a key with a modifier held; --click clicks the middle of the\n"
        + "  interface element of that object name once it is shown (PARENT/NAME: the one inside PARENT);\n"
        + "  --wait-playing waits until the game is being played; --drag holds a mouse button (Left, Right, Middle) from FROM\n"
        + "  to TO; --tap presses and releases a button inside one frame; --capture-at saves the frame drawn then;\n"
        + "  --hold holds a key down for FRAMES frames and logs how far the camera moved.\n"
        + "  Points are X,Y fractions of the window from the bottom-left, or 'preview' for the building tool's preview;\n"
        + "  a tap at 'here' taps where the pointer stands;\n"
        + "  TO may be an offset +DX,DY from FROM, or 'ground' for a spot near the island's start point where the held\n"
        + "  building may stand. --game-over (for tests) gives the played game SCORE points, ends it and waits for the\n"
        + "  game-over window to count the score up; --score (for tests) gives it SCORE points at once; --add-score (for\n"
        + "  tests) settles SCORE points on the island with every unlock check, as landing score coins do; --boon-card (for\n"
        + "  tests) puts the boon card of that asset name on the toolbar; a tap at 'placed' taps the last placed building;\n"
        + "  --measure (for tests) logs how tall each named building type stands on screen at the look point once the view settles;\n"
        + "  --island (for tests) generates one fixed island in BIOME with the day stopped at TIME (0 to 1) and the sun turned\n"
        + "  TURN degrees (default 0) about the island; --stand (for tests) raises a building of TYPE on level land near the\n"
        + "  look point and logs where it shows on screen; --report (for tests)\n"
        + "  logs where TARGET (an element's name, 'preview', or 'ground' for a spot the held building may take) rests in the\n"
        + "  window, from its top-left; --await (for tests) waits until FILE exists; --serve (for tests) answers questions\n"
        + "  written to FOLDER as 1.ask, 2.ask, ...: a TARGET to report, 'state' for the game's state,\n"
        + "  'memory' for its memory, or 'done'.\n"
        + "  --exit-when-done ends the run once the ordered steps have all run.\n"
        + "Or: Ovra.TestHost --render-check|--look-check|--wall-check|--text-check|--atlas-check FOLDER";

    /// <summary>
    /// Shared by two cases, a missing value and a value that is not a positive whole number, so
    /// both give the same message.
    /// </summary>
    private const string FRAMES_NEEDED = "--frames needs a whole number of frames above zero.";

    // Each test-only check draws its scene in a window of its own and writes what it found into the folder it is given.
    private static readonly Dictionary<string, Func<RaylibHost, string, int>> Checks = new(StringComparer.Ordinal)
    {
        ["--render-check"] = RenderCheck.Run,
        ["--look-check"] = LookCheck.Run,
        ["--wall-check"] = WallCheck.Run,
        ["--text-check"] = TextCheck.Run,
        ["--atlas-check"] = AtlasCheck.Run,
    };

    /// <summary>
    /// A delegate of its own because Func cannot carry out parameters; it lets the ScriptedStep
    /// parsers be passed to Step by name. On false, the error is what the user sees and the step is
    /// not used.
    /// </summary>
    private delegate bool StepParser(string text, out ScriptedStep step, out string? error);

    // Every option and what it does with the run; Missing is the error when an option that takes a value has none.
    private static readonly Dictionary<string, Option> Options = new(StringComparer.Ordinal)
    {
        ["--frames"] = new(FRAMES_NEEDED, static (run, value) =>
        {
            // NumberStyles.None takes digits only, so "-5", "+5" and " 5" all fail to parse, as
            // does a number too large for an int. Zero does parse and is turned away by the second
            // test, which leaves Frames either null or above zero.
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n == 0)
            {
                return FRAMES_NEEDED;
            }

            run.Frames = n;
            return null;
        }),
        ["--capture"] = new("--capture needs a file name.", static (run, value) =>
        {
            // The path is only stored here. Nothing is written until the run has ended, so an
            // unwritable path shows up then and not while parsing.
            run.CapturePath = value;
            return null;
        }),
        ["--exit-when-done"] = new(null, static (run, _) =>
        {
            run.ExitWhenDone = true;
            return null;
        }),
        ["--wait-playing"] = new(null, static (run, _) =>
        {
            // Goes into the same list as the steps that take values, so it keeps its place from
            // the command line among them.
            run.Script.Add(ScriptedStep.WaitPlaying());
            return null;
        }),
        ["--press"] = Step("--press", ScriptedStep.TryParseKey),
        ["--click"] = Step("--click", ScriptedStep.TryParseClick),
        ["--drag"] = Step("--drag", ScriptedStep.TryParseDrag),
        ["--tap"] = Step("--tap", ScriptedStep.TryParseTap),
        ["--capture-at"] = Step("--capture-at", ScriptedStep.TryParseCapture),
        ["--hold"] = Step("--hold", ScriptedStep.TryParseHold),
        ["--score"] = Step("--score", ScriptedStep.TryParseScore),
        ["--boon-card"] = Step("--boon-card", ScriptedStep.TryParseBoonCard),
        ["--building"] = Step("--building", ScriptedStep.TryParseBuilding),
        ["--game-over"] = Step("--game-over", ScriptedStep.TryParseGameOver),
        ["--add-score"] = Step("--add-score", ScriptedStep.TryParseAddScore),
        ["--type"] = Step("--type", ScriptedStep.TryParseType),
        ["--measure"] = Step("--measure", ScriptedStep.TryParseMeasure),
        ["--island"] = Step("--island", ScriptedStep.TryParseIsland),
        ["--stand"] = Step("--stand", ScriptedStep.TryParseStand),
        ["--report"] = Step("--report", ScriptedStep.TryParseReport),
        ["--await"] = Step("--await", ScriptedStep.TryParseAwait),
        ["--serve"] = Step("--serve", ScriptedStep.TryParseServe),
    };

    public static int Main(string[] args)
    {
        // A check is recognised only as exactly two arguments, its name and a folder. With the
        // folder left out, or with other options added, the name reaches Parse, which does not
        // know it and reports an unknown argument.
        if (args.Length == 2 && Checks.TryGetValue(args[0], out var check))
        {
            return GameLaunch.Guarded(() =>
            {
                // The host is made inside the guarded call and disposed when the check returns,
                // after its exit code has been worked out.
                using var host = new RaylibHost();
                return check(host, args[1]);
            });
        }

        var run = new ScriptedRun();
        var error = Parse(args, run);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(USAGE);
            return 2;
        }

        return GameLaunch.Guarded(() => Run(run));
    }

    private static int Run(ScriptedRun run)
    {
        ScriptedInput? scripted = null;
        // With no steps there is nothing to wrap and scripted stays null, which the callbacks
        // below allow for with "?.". Otherwise scripted is set only when this function is called,
        // so the callbacks must read the variable when they run and not a copy taken earlier.
        Func<IDeviceBackend, IDeviceBackend>? wrap = run.Script.Count == 0
            ? null
            : devices => scripted = new ScriptedInput(devices, run.Script, run.ExitWhenDone);
        return GameLaunch.Run(
            run.Frames,
            wrap,
            host => scripted?.UseCapture(host.Renderer.CaptureNextFrame, path => host.Renderer.LastCapture?.SavePng(path) == true),
            host =>
            {
                scripted?.ReportUnplayed();
                // The frame is captured only when a path was given, since the null test comes
                // first. A failed save is logged and makes this callback return 1.
                if (run.CapturePath != null && !host.CaptureFrame().SavePng(run.CapturePath))
                {
                    Log.Error($"Could not write the captured frame to {run.CapturePath}.");
                    return 1;
                }

                return 0;
            });
    }

    private static string? Parse(string[] args, ScriptedRun run)
    {
        // The index also moves inside the body when an option takes a value: for "--frames 60
        // --exit-when-done" it reads 0, steps to 1 for "60", and the loop goes on at 2.
        for (var i = 0; i < args.Length; i++)
        {
            if (!Options.TryGetValue(args[i], out var option))
            {
                return $"Unknown argument '{args[i]}'.";
            }

            string value = string.Empty;
            if (option.Missing != null)
            {
                if (i + 1 >= args.Length)
                {
                    return option.Missing;
                }

                // The next argument is taken whatever it looks like: "--capture --frames 60"
                // stores "--frames" as the file name and then stops at "60" as unknown.
                value = args[++i];
            }

            if (option.Apply(run, value) is { } error)
            {
                return error;
            }
        }

        // Rules between options are checked after the loop, so the order in which they were typed
        // does not matter.
        if (run.CapturePath != null && run.Frames == null)
        {
            return "--capture needs --frames.";
        }

        // An ordered step must exist, or there would be no end to wait for.
        if (run.ExitWhenDone && (run.CapturePath != null || !run.Script.Any(static s => s.IsOrdered)))
        {
            return "--exit-when-done needs ordered steps and no --capture (the last frame is not known); use --capture-at.";
        }

        return null;
    }

    /// <summary>
    /// Builds the option for a step that takes a value. The name serves only the missing-value
    /// message; a value that is present but malformed gets the parser's own error. Steps are
    /// appended, so repeating an option adds another step, while repeating --frames or --capture
    /// replaces the earlier value.
    /// </summary>
    private static Option Step(string name, StepParser parse) =>
        new($"{name} needs a value ending in @WHEN.", (run, value) =>
        {
            if (!parse(value, out var step, out var error))
            {
                return error;
            }

            run.Script.Add(step);
            return null;
        });

    /// <summary>An option: the error when its value is missing (null when it takes none), and what it does with the run.</summary>
    private sealed record Option(string? Missing, Func<ScriptedRun, string, string?> Apply);

    /// <summary>
    /// Filled by Parse and then read by Run. After a parse error it may be half filled, and Main
    /// returns without using it. A null Frames or CapturePath means the option was not given.
    /// </summary>
    private sealed class ScriptedRun
    {
        public int? Frames { get; set; }

        public string? CapturePath { get; set; }

        public List<ScriptedStep> Script { get; } = new();

        public bool ExitWhenDone { get; set; }
    }
}
