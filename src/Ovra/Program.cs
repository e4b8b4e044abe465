using System.Globalization;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Engine.Platform;
using Ovra.Engine.Raylib.Window;
using Ovra.Engine.Scenes;

namespace Ovra.App;

public static class Program
{
    private const string USAGE = "Usage: Ovra [--frames N] [--capture FILE.png]   (--capture needs --frames: the last frame is saved)";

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

        if (!TryParse(args, out var frames, out var capturePath, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(USAGE);
            return 2;
        }

        return RunGuarded(() => Run(frames, capturePath));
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

    private static int Run(int? frames, string? capturePath)
    {
        using var host = new RaylibHost();
        GameContent.Load(ContentFolder.DefaultPath);
        ContentScenes.Register();
        SceneLoader.LoadSceneImmediate(SplashSceneBuilder.SCENE_NAME);
        host.Run(frames);
        if (capturePath == null)
        {
            return 0;
        }

        if (!host.CaptureFrame().SavePng(capturePath))
        {
            Log.Error($"Could not write the captured frame to {capturePath}.");
            return 1;
        }

        return 0;
    }

    private static bool TryParse(string[] args, out int? frames, out string? capturePath, out string? error)
    {
        frames = null;
        capturePath = null;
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
