using Ovra.Content.Art.Icons;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Content.Sound;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Hosting;
using Ovra.Engine.Platform;
using Ovra.Engine.Raylib.Window;
using Ovra.Engine.Scenes;
using Ovra.UI.AutoSaving;
using Ovra.UI.MainMenus;

namespace Ovra.Content.Hosting;

/// <summary>
/// Composes the game in a real window and runs its frame loop until the window closes: the player's executable and
/// the test host both start the game through here, so the tests measure the game the player runs.
/// </summary>
public static class GameLaunch
{
    // The run ended on the screen that names broken content.
    public const int CONTENT_ERROR_EXIT_CODE = 4;

    // Frames allowed for the game's managers to finish starting or shutting down when the window closes.
    private const int SHUTDOWN_FRAME_LIMIT = 600;
    private const float SHUTDOWN_FRAME_TIME = 1f / 60f;

    /// <summary>Runs <paramref name="run"/> with the player's log open: 1 when no window can open, 3 when the game stopped on an error.</summary>
    public static int Guarded(Func<int> run)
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

    /// <summary>
    /// Loads the content while the window opens, shows the splash scene and runs the loop (for <paramref name="frames"/>
    /// frames when given), then ends the game's managers cleanly. <paramref name="wrapDevices"/> may stand in for the
    /// window's input, <paramref name="opened"/> sees the host once its window is open and <paramref name="ended"/> once the
    /// loop has ended; its result is the run's exit code.
    /// </summary>
    public static int Run(int? frames = null, Func<IDeviceBackend, IDeviceBackend>? wrapDevices = null, Action<RaylibHost>? opened = null,
        Func<RaylibHost, int>? ended = null)
    {
        // The kept sounds and the assets are read on worker threads while the window opens. A first start makes the
        // long sounds and the building icons once the game has started, and keeps them in the data folder for later ones.
        _ = SoundBank.StartBuilding(Path.Combine(Application.PersistentDataPath, SoundBankCache.FILE_NAME));
        GameContent.BeginLoad(ContentFolder.DefaultPath, Path.Combine(Application.PersistentDataPath, BuildingIconCache.FILE_NAME));
        // The window opens as the player left it: at the stored size (the default one when none is stored or it is
        // unusable) and in the stored screen mode.
        bool stored = PlayerSettings.TryGetStoredResolution(out var width, out var height);
        (width, height) = stored ? (width, height) : (RaylibHost.DEFAULT_WIDTH, RaylibHost.DEFAULT_HEIGHT);
        using var host = new RaylibHost(width, height, wrapDevices);
        Screen.SetResolution(width, height, PlayerSettings.StoredFullScreenMode());
        opened?.Invoke(host);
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
        var result = ended?.Invoke(host) ?? 0;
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
}
