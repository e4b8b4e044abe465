using System.Globalization;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Platform;
using Ovra.Engine.Raylib.Window;
using Ovra.Engine.Scenes;

namespace Ovra.App;

public static class Program
{
    private const string USAGE =
        "Usage: Ovra [--frames N] [--capture FILE.png] [--press KEY@FRAME]... [--click NAME@FRAME]...\n"
        + "  --capture needs --frames: the last frame is saved.\n"
        + "  --press taps a key at a frame; --click clicks the middle of the interface element of that object name at the frame,\n"
        + "  or as soon as it is shown; clicks run one at a time in order.";

    // Frames allowed for the game's managers to finish starting or shutting down when the window closes.
    private const int SHUTDOWN_FRAME_LIMIT = 600;
    private const float SHUTDOWN_FRAME_TIME = 1f / 60f;

    // Test-only: draws a fixed scene through the GL backend and writes its read-backs into the folder.
    private const string RENDER_CHECK = "--render-check";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == RENDER_CHECK)
        {
            return RunGuarded(() =>
            {
                using var host = new RaylibHost();
                return RenderCheck.Run(host, args[1]);
            });
        }

        if (!TryParse(args, out var frames, out var capturePath, out var script, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(USAGE);
            return 2;
        }

        return RunGuarded(() => Run(frames, capturePath, script));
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

    private static int Run(int? frames, string? capturePath, List<ScriptedInput.Step> script)
    {
        ScriptedInput? scripted = null;
        using var host = script.Count == 0
            ? new RaylibHost()
            : new RaylibHost(wrapDevices: devices => scripted = new ScriptedInput(devices, script));
        GameContent.Load(ContentFolder.DefaultPath);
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

        RootManager.StartDestroying();
        while (RootManager.CurrentState == ManagerState.Destroying && frames++ < SHUTDOWN_FRAME_LIMIT)
        {
            host.Loop.RunFrame(SHUTDOWN_FRAME_TIME);
        }
    }

    private static bool TryParse(string[] args, out int? frames, out string? capturePath, out List<ScriptedInput.Step> script, out string? error)
    {
        frames = null;
        capturePath = null;
        script = new List<ScriptedInput.Step>();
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
                    if (!ScriptedInput.TryParseKey(args[++i], out var press, out error))
                    {
                        return false;
                    }

                    script.Add(press);
                    break;
                case "--click" when hasValue:
                    if (!ScriptedInput.TryParseClick(args[++i], out var click, out error))
                    {
                        return false;
                    }

                    script.Add(click);
                    break;
                case "--press":
                case "--click":
                    error = $"{args[i]} needs NAME@FRAME.";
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

        return true;
    }
}
