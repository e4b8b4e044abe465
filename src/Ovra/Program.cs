using System.Globalization;
using Ovra.Content.Art.Icons;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Content.Sound;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Platform;
using Ovra.Engine.Raylib.Window;
using Ovra.Engine.Scenes;
using Ovra.UI.AutoSaving;
using Ovra.UI.MainMenus;

namespace Ovra.App;

public static class Program
{
    private const string USAGE =
        "Usage: Ovra [--frames N] [--capture FILE.png] [--press KEY@WHEN]... [--click NAME@WHEN]... [--wait-playing]...\n"
        + "            [--drag BUTTON:FROM:TO@WHEN]... [--tap BUTTON:AT@WHEN]... [--capture-at FILE.png@WHEN]...\n"
        + "            [--hold KEY:FRAMES@WHEN]... [--score SCORE@WHEN]... [--boon-card NAME@WHEN]...\n"
        + "            [--measure TYPE,TYPE@WHEN]... [--island BIOME:TIME[:TURN]@WHEN]... [--stand TYPE@WHEN]... [--report TARGET@WHEN]...\n"
        + "            [--await FILE@WHEN]... [--serve FOLDER@WHEN]... [--exit-when-done]\n"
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
        + "  TURN degrees (default 0) about the island; --stand (for tests) raises a building of TYPE on level land near the look point and logs where it shows on screen; --report (for tests)\n"
        + "  logs where TARGET (an element's name, 'preview', or 'ground' for a spot the held building may take) rests in the\n"
        + "  window, from its top-left; --await (for tests) waits until FILE exists; --serve (for tests) answers questions\n"
        + "  written to FOLDER as 1.ask, 2.ask, ...: a TARGET to report, 'state' for the game's state,\n"
        + "  'memory' for its memory, or 'done'.\n"
        + "  --exit-when-done ends the run once the ordered steps have all run.";

    // Frames allowed for the game's managers to finish starting or shutting down when the window closes.
    private const int SHUTDOWN_FRAME_LIMIT = 600;
    private const float SHUTDOWN_FRAME_TIME = 1f / 60f;

    // The run ended on the screen that names broken content.
    private const int CONTENT_ERROR_EXIT_CODE = 4;

    // Test-only: draws a fixed scene through the GL backend and writes its read-backs into the folder.
    private const string RENDER_CHECK = "--render-check";

    // Test-only: draws a fixed scene through the post-processing passes and writes the pictures into the folder.
    private const string LOOK_CHECK = "--look-check";

    // Test-only: draws walls on slopes side-on and writes the picture and where its probe points land into the folder.
    private const string WALL_CHECK = "--wall-check";

    // Test-only: draws letters of three scripts at one size and writes the picture into the folder.
    private const string TEXT_CHECK = "--text-check";

    // Each test-only check draws its scene in a window of its own and writes what it found into the folder it is given.
    private static readonly Dictionary<string, Func<RaylibHost, string, int>> Checks = new(StringComparer.Ordinal)
    {
        [RENDER_CHECK] = RenderCheck.Run,
        [LOOK_CHECK] = LookCheck.Run,
        [WALL_CHECK] = WallCheck.Run,
        [TEXT_CHECK] = TextCheck.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 2 && Checks.TryGetValue(args[0], out var check))
        {
            return RunGuarded(() =>
            {
                using var host = new RaylibHost();
                return check(host, args[1]);
            });
        }

        if (!TryParse(args, out var frames, out var capturePath, out var script, out var exitWhenDone, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(USAGE);
            return 2;
        }

        return RunGuarded(() => Run(frames, capturePath, script, exitWhenDone));
    }

    private static int RunGuarded(Func<int> run)
    {
        Log.OpenFile(Path.Combine(Application.PersistentDataPath, "Logs", "Player.log"));
        try
        {
            return run();
        }
        catch (WindowUnavailableException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Ovra stopped");
            return 3;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static int Run(int? frames, string? capturePath, List<ScriptedStep> script, bool exitWhenDone)
    {
        // The sounds are synthesized and the assets read on worker threads while the window opens; the building icons
        // are drawn at the first start and kept in the data folder for later ones.
        _ = SoundBank.StartBuilding();
        GameContent.BeginLoad(ContentFolder.DefaultPath, Path.Combine(Application.PersistentDataPath, BuildingIconCache.FILE_NAME));
        ScriptedInput? scripted = null;
        // The window opens as the player left it: at the stored size (the default one when none is stored or it is
        // unusable) and in the stored screen mode.
        bool stored = PlayerSettings.TryGetStoredResolution(out var width, out var height);
        (width, height) = stored ? (width, height) : (RaylibHost.DEFAULT_WIDTH, RaylibHost.DEFAULT_HEIGHT);
        using var host = script.Count == 0
            ? new RaylibHost(width, height)
            : new RaylibHost(width, height, devices => scripted = new ScriptedInput(devices, script, exitWhenDone));
        Screen.SetResolution(width, height, PlayerSettings.StoredFullScreenMode());
        scripted?.UseCapture(host.Renderer.CaptureNextFrame, path => host.Renderer.LastCapture?.SavePng(path) == true);
        GameContent.EndLoad();
        if (GameContent.Errors.Count > 0)
        {
            // Broken content would run a broken game: the window says what is broken instead, until it is closed.
            ContentErrorSceneBuilder.Register(GameContent.Errors);
            SceneLoader.LoadSceneImmediate(ContentErrorSceneBuilder.SCENE_NAME);
            host.Run(frames);
            return CONTENT_ERROR_EXIT_CODE;
        }

        ContentScenes.Register();
        SceneLoader.LoadSceneImmediate(SplashSceneBuilder.SCENE_NAME);
        host.Run(frames);
        scripted?.ReportUnplayed();
        var result = 0;
        if (capturePath != null && !host.CaptureFrame().SavePng(capturePath))
        {
            Log.Error($"Could not write the captured frame to {capturePath}.");
            result = 1;
        }

        ShutDownManagers(host);
        return result;
    }

    /// <summary>
    /// Lets the game's managers end their start-up, then shuts them down in order before the scene unloads, so that
    /// closing the window ends the game as cleanly as a restart does.
    /// </summary>
    private static void ShutDownManagers(RaylibHost host)
    {
        var frames = 0;
        while (RootManager.CurrentState == ManagerState.Initializing && frames++ < SHUTDOWN_FRAME_LIMIT)
        {
            host.Loop.RunFrame(SHUTDOWN_FRAME_TIME);
        }

        if (RootManager.CurrentState != ManagerState.Initialized)
        {
            return;
        }

        // A save in flight (its picture still encoding, its file being written) reaches the disk before the game goes.
        while ((GameState.IsSaving || (AutoSaveManager.TryGetRunning(out AutoSaveManager? saves) && saves.IsWriting)) && frames++ < SHUTDOWN_FRAME_LIMIT)
        {
            host.Loop.RunFrame(SHUTDOWN_FRAME_TIME);
        }

        RootManager.StartDestroying();
        while (RootManager.CurrentState == ManagerState.Destroying && frames++ < SHUTDOWN_FRAME_LIMIT)
        {
            host.Loop.RunFrame(SHUTDOWN_FRAME_TIME);
        }
    }

    private static bool TryParse(string[] args, out int? frames, out string? capturePath, out List<ScriptedStep> script, out bool exitWhenDone,
        out string? error)
    {
        exitWhenDone = false;
        frames = null;
        capturePath = null;
        script = new List<ScriptedStep>();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                case "--frames" when hasValue && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--frames":
                    error = "--frames needs a whole number of frames above zero.";
                    return false;
                case "--capture" when hasValue:
                    capturePath = args[++i];
                    break;
                case "--capture":
                    error = "--capture needs a file name.";
                    return false;
                case "--press" when hasValue:
                    if (!ScriptedStep.TryParseKey(args[++i], out var press, out error))
                    {
                        return false;
                    }

                    script.Add(press);
                    break;
                case "--click" when hasValue:
                    if (!ScriptedStep.TryParseClick(args[++i], out var click, out error))
                    {
                        return false;
                    }

                    script.Add(click);
                    break;
                case "--drag" when hasValue:
                    if (!ScriptedStep.TryParseDrag(args[++i], out var drag, out error))
                    {
                        return false;
                    }

                    script.Add(drag);
                    break;
                case "--tap" when hasValue:
                    if (!ScriptedStep.TryParseTap(args[++i], out var tap, out error))
                    {
                        return false;
                    }

                    script.Add(tap);
                    break;
                case "--capture-at" when hasValue:
                    if (!ScriptedStep.TryParseCapture(args[++i], out var shot, out error))
                    {
                        return false;
                    }

                    script.Add(shot);
                    break;
                case "--hold" when hasValue:
                    if (!ScriptedStep.TryParseHold(args[++i], out var hold, out error))
                    {
                        return false;
                    }

                    script.Add(hold);
                    break;
                case "--score" when hasValue:
                    if (!ScriptedStep.TryParseScore(args[++i], out var score, out error))
                    {
                        return false;
                    }

                    script.Add(score);
                    break;
                case "--boon-card" when hasValue:
                    if (!ScriptedStep.TryParseBoonCard(args[++i], out var boonCard, out error))
                    {
                        return false;
                    }

                    script.Add(boonCard);
                    break;
                case "--building" when hasValue:
                    if (!ScriptedStep.TryParseBuilding(args[++i], out var building, out error))
                    {
                        return false;
                    }

                    script.Add(building);
                    break;
                case "--game-over" when hasValue:
                    if (!ScriptedStep.TryParseGameOver(args[++i], out var gameOver, out error))
                    {
                        return false;
                    }

                    script.Add(gameOver);
                    break;
                case "--add-score" when hasValue:
                    if (!ScriptedStep.TryParseAddScore(args[++i], out var addScore, out error))
                    {
                        return false;
                    }

                    script.Add(addScore);
                    break;
                case "--type" when hasValue:
                    if (!ScriptedStep.TryParseType(args[++i], out var typed, out error))
                    {
                        return false;
                    }

                    script.Add(typed);
                    break;
                case "--measure" when hasValue:
                    if (!ScriptedStep.TryParseMeasure(args[++i], out var measure, out error))
                    {
                        return false;
                    }

                    script.Add(measure);
                    break;
                case "--island" when hasValue:
                    if (!ScriptedStep.TryParseIsland(args[++i], out var island, out error))
                    {
                        return false;
                    }

                    script.Add(island);
                    break;
                case "--stand" when hasValue:
                    if (!ScriptedStep.TryParseStand(args[++i], out var stand, out error))
                    {
                        return false;
                    }

                    script.Add(stand);
                    break;
                case "--report" when hasValue:
                    if (!ScriptedStep.TryParseReport(args[++i], out var report, out error))
                    {
                        return false;
                    }

                    script.Add(report);
                    break;
                case "--await" when hasValue:
                    if (!ScriptedStep.TryParseAwait(args[++i], out var awaited, out error))
                    {
                        return false;
                    }

                    script.Add(awaited);
                    break;
                case "--serve" when hasValue:
                    if (!ScriptedStep.TryParseServe(args[++i], out var serve, out error))
                    {
                        return false;
                    }

                    script.Add(serve);
                    break;
                case "--exit-when-done":
                    exitWhenDone = true;
                    break;
                case "--wait-playing":
                    script.Add(ScriptedStep.WaitPlaying());
                    break;
                case "--press":
                case "--click":
                case "--drag":
                case "--tap":
                case "--capture-at":
                case "--game-over":
                case "--add-score":
                case "--score":
                case "--boon-card":
                case "--building":
                case "--hold":
                case "--type":
                case "--measure":
                case "--island":
                case "--stand":
                case "--report":
                case "--await":
                case "--serve":
                    error = $"{args[i]} needs a value ending in @WHEN.";
                    return false;
                default:
                    error = $"Unknown argument '{args[i]}'.";
                    return false;
            }
        }

        if (capturePath != null && frames == null)
        {
            error = "--capture needs --frames.";
            return false;
        }

        if (exitWhenDone && (capturePath != null || !script.Any(static s => s.IsOrdered)))
        {
            error = "--exit-when-done needs ordered steps and no --capture (the last frame is not known); use --capture-at.";
            return false;
        }

        return true;
    }
}
