using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core;
using Ovra.Core.AssetManagement;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Island.Generation;
using Ovra.Leaderboard;
using Ovra.Localization;
using Ovra.Tools;
using Ovra.UI.AutoSaving;
using Ovra.UI.LoadingScreens;
using Ovra.UI.MainMenus;
using Ovra.UI.Tutorial;

namespace Ovra.Game.Tests.TestGame;

/// <summary>
/// The real game scene booted headless from the repository's content folder: the scene builder, the asset
/// database, every registered manager and the interface, driven only through scripted devices and frames.
/// </summary>
public sealed class TestGame : IDisposable
{
    private const int BOOT_FRAMES = 3000;
    private const int MENU_FRAMES = 120;
    private const int SAVE_FRAMES = 600;

    // The pointer rests before a press so its move is not read as part of the press.
    private const int REST_FRAMES = 2;

    // Longer than the building tool's tap window, so the drag is no tap.
    private const int DRAG_FRAMES = 24;
    private const int PLACE_FRAMES = 30;

    private const float PROBE_HEIGHT = 200f;
    private const float PROBE_STEP = 2f;
    private const int PROBE_RINGS = 20;
    private const float FLAT_GROUND = 0.95f;

    // Half the side of a square that holds the widest footprint of the catalogue (the city centre's 3.2) with room to spare.
    private const float FOOTPRINT_HALF_SIZE = 1.8f;

    // Level enough for any building's ground probes, which allow about twice this between the centre and a corner.
    private const float LEVEL_TOLERANCE = 0.1f;
    private const float FOOTPRINT_HEIGHT = 4f;
    private const float SCREEN_MARGIN = 40f;

    private TestGame(bool tutorial, bool firstGamePlayed = false, bool drawIcons = false)
    {
        ResetProcess();

        // The tutorial guides every first game; only the tests about it let it run.
        PlayerPreferences.SetInt(PlayerSettings.TUTORIAL, tutorial ? 1 : 0);
        PlayerPreferences.SetInt(PlayerSettings.SANDBOX_TUTORIAL_ON, tutorial ? 1 : 0);
        PlayerPreferences.SetInt(PlayerSettings.FIRST_TUTORIAL_PLAYED, firstGamePlayed ? 1 : 0);
        string content = RepositoryContent();
        Host = new HeadlessHost(new HeadlessOptions { StreamingAssetsPath = Path.Combine(content, "StreamingAssets") });
        if (drawIcons)
        {
            // Noted before the content's own handler starts drawing the rest.
            MainMenu.OnGameStarted += NoteIconsLeft;
            GameContent.BeginLoad(content, IconCacheFile);
            GameContent.EndLoad();
        }
        else if (!GameContent.IsLoaded)
        {
            GameContent.Load(content);
        }

        ContentScenes.Register();
        SceneLoader.LoadSceneImmediate(GameSceneBuilder.SCENE_NAME);
        RunUntilPlaying();
    }

    public HeadlessHost Host { get; }

    /// <summary>Where the building icons are kept in this game's data folder.</summary>
    public string IconCacheFile => Path.Combine(Host.DataPath, Ovra.Content.Art.Icons.BuildingIconCache.FILE_NAME);

    /// <summary>On a first start's boot: the building types whose icons were still to draw when the game had started.</summary>
    public int? IconsLeftWhenStarted { get; private set; }

    public ScriptedDevices Devices => Host.Devices;

    public IEnumerable<string> Errors => Host.Errors;

    public BuildingManager Buildings => RootManager.GetManager<BuildingManager>();

    public ToolManager Tools => RootManager.GetManager<ToolManager>();

    public LevelGenerationManager Levels => RootManager.GetManager<LevelGenerationManager>();

    public CameraManager Camera => RootManager.GetManager<CameraManager>();

    /// <summary>The game is being played: managers up, island built, no menu, lock or loading screen in the way.</summary>
    public static bool IsPlaying =>
        RootManager.CurrentState == ManagerState.Initialized
        && !MainMenu.IsOpen
        && !MainMenu.IsLocked
        && !MainMenu.IsStarting
        && !LoadingScreen.LoadingScreenActive
        && !RootManager.GetManager<LevelGenerationManager>().Generating
        && RootManager.GetManager<CameraManager>().CanReadInput
        && RootManager.GetManager<TutorialManager>().Window?.GameplayHighscoreUIAnimationGroup is not { IsRunning: true };

    /// <summary>Builds the game scene and runs its first start (a new high-score game on a fresh data folder) until play.</summary>
    public static TestGame Boot() => new(false);

    /// <summary>Boots as <see cref="Boot"/> does, with the content loaded afresh as a player's first start loads it: no building icons kept in the data folder.</summary>
    public static TestGame BootFirstStart() => new(false, drawIcons: true);

    /// <summary>Boots as <see cref="Boot"/> does with the tutorial switched on: as on a fresh data folder, or after a first game ended.</summary>
    public static TestGame BootWithTutorial(bool firstGamePlayed = false) => new(true, firstGamePlayed);

    public void Run(int frames) => Host.Step(frames);

    public void RunUntilPlaying() => Host.RunUntil(() => IsPlaying, BOOT_FRAMES, "the game is being played");

    /// <summary>Opens the menu with its key, goes to the new-game page and confirms the high-score game as a player clicks it.</summary>
    public void StartNewHighScoreGame()
    {
        LevelGenerationManager previous = Levels;
        CloseHeldTool();
        Devices.TapKeyOnce(Key.Escape);
        Host.RunUntil(() => MainMenu.IsOpen, MENU_FRAMES, "the menu opened");
        Click("New Game");
        Click("High Score Game");
        Click("High Score Game");
        Host.RunUntil(() => IsPlaying && !ReferenceEquals(previous, Levels), BOOT_FRAMES, "the new game is being played");
        Assert.Equal(GameMode.Highscore, GameState.GameMode);
        Assert.Null(GameState.SaveData);
    }

    /// <summary>Opens the menu with its key, goes to the new-game page and confirms the sandbox game as a player clicks it.</summary>
    public void StartNewSandboxGame()
    {
        LevelGenerationManager previous = Levels;
        CloseHeldTool();
        Devices.TapKeyOnce(Key.Escape);
        Host.RunUntil(() => MainMenu.IsOpen, MENU_FRAMES, "the menu opened");
        Click("New Game");
        Click("Sandbox Game");
        Click("Sandbox Game");
        Host.RunUntil(() => IsPlaying && !ReferenceEquals(previous, Levels), BOOT_FRAMES, "the new sandbox game is being played");
        Assert.Equal(GameMode.Sandbox, GameState.GameMode);
        Assert.Null(GameState.SaveData);
    }

    /// <summary>A tool left held by an earlier test is put away, so the menu key only opens the menu.</summary>
    private void CloseHeldTool()
    {
        if (RootManager.CurrentState == ManagerState.Initialized && Tools.HaveActiveTool)
        {
            OnMainLoop(Tools.DeactivateCurrentTool);
            Host.Step();
        }
    }

    /// <summary>
    /// Places one building of the named type at a world point as a mouse player does: the tool is activated through
    /// the tool manager, the pointer carries the preview to the point and a click places it. The tool is closed
    /// afterwards; the result says whether a building was placed.
    /// </summary>
    public bool Place(string typeName, Vector3 world)
    {
        BuildingSetting type = GameContent.Database.Find<BuildingSetting>(typeName)
            ?? throw new ArgumentException("The content has no building type named '" + typeName + "'.", nameof(typeName));
        var tool = new BuildingTool(GameContent.Database.GetSingle<BuildingToolSettings>(), type);
        OnMainLoop(() => Tools.ActivateTool(tool, this));
        try
        {
            return PlaceWith(tool, world);
        }
        finally
        {
            if (ReferenceEquals(Tools.GetActiveTool(), tool))
            {
                OnMainLoop(Tools.DeactivateCurrentTool);
            }
        }
    }

    /// <summary>Places the held building of an active tool at a world point: the pointer moves there, rests, and clicks. True when one was placed.</summary>
    public bool PlaceWith(BuildingTool tool, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(tool);
        Building? placed = null;
        void OnPlaced(Building building) => placed = building;
        tool.OnBuildingPlaced += OnPlaced;
        try
        {
            MoveMouseTo(ScreenOf(world));

            // A tooltip that is going away still takes presses, so the click waits until nothing covers the point.
            var covering = new List<Graphic>();
            Host.RunUntil(() => IsClearOfInterface(Devices.MousePosition, covering), MENU_FRAMES, "the point clear of the interface");
            Host.Step(REST_FRAMES);
            MouseButton confirm = ConfirmButton();
            Press(Devices.MousePosition, confirm);
            Release(confirm);
            for (int i = 0; i < PLACE_FRAMES && placed == null; i++)
            {
                Host.Step();
            }
        }
        finally
        {
            tool.OnBuildingPlaced -= OnPlaced;
        }

        return placed != null;
    }

    /// <summary>Moves the mouse with no button held to a screen point over a few frames, as a hand does, and lets it rest.</summary>
    public void MoveMouseTo(Vector2 screen)
    {
        Vector2 from = Devices.MousePosition;
        for (int i = 1; i <= DRAG_FRAMES; i++)
        {
            Devices.MousePosition = Vector2.Lerp(from, screen, i / (float)DRAG_FRAMES);
            Host.Step();
        }

        Host.Step(REST_FRAMES);
    }

    /// <summary>
    /// A free, level grass point near the island's start point, in view: ring by ring outwards, the first point where
    /// straight-down rays over a square that holds any building's footprint all meet flat grass above the water first,
    /// within <see cref="LEVEL_TOLERANCE"/> of the centre's height, and no building stands in the square.
    /// </summary>
    public Vector3 FindGroundPoint()
    {
        Physics.SyncTransforms();
        Vector3 start = Levels.StartPosition;
        for (int ring = 0; ring <= PROBE_RINGS; ring++)
        {
            int steps = Math.Max(1, ring * 8);
            for (int i = 0; i < steps; i++)
            {
                float angle = i * MathF.Tau / steps;
                float x = start.X + (ring * PROBE_STEP * MathF.Cos(angle));
                float z = start.Z + (ring * PROBE_STEP * MathF.Sin(angle));
                if (IsLevelGround(x, z, out Vector3 ground) && IsInView(ground))
                {
                    return ground;
                }
            }
        }

        throw new InvalidOperationException("No free level grass in view near the island's start point " + start + ".");
    }

    /// <summary>
    /// Saves through the auto-save as the game does, shuts the game down as closing the window does, builds the
    /// scene again and lets its menu continue the last save.
    /// </summary>
    public void SaveAndContinue()
    {
        OnMainLoop(AutoSaveManager.TrySave);
        Host.RunUntil(() => AutoSaveManager.TryGetRunning(out AutoSaveManager? saves) && !saves.IsSaving && !saves.HasPendingSave, SAVE_FRAMES, "the game saved");
        Assert.True(File.Exists(Path.Combine(Host.DataPath, GameState.HIGHSCORE_SAVE_FILE_PATH)), "the save file was written");

        OnMainLoop(RootManager.StartDestroying);
        Host.RunUntil(() => RootManager.CurrentState == ManagerState.Destroyed, SAVE_FRAMES, "the game shut down");
        SceneLoader.LoadSceneAsync(GameSceneBuilder.SCENE_NAME);
        RunUntilPlaying();
        Assert.True(GameState.SaveData != null, string.Join("\n", Host.Errors));
    }

    private static bool IsLevelGround(float x, float z, out Vector3 ground)
    {
        if (!IsFlatGrass(x, z, out ground))
        {
            return false;
        }

        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                if (!IsFlatGrass(x + (dx * FOOTPRINT_HALF_SIZE), z + (dz * FOOTPRINT_HALF_SIZE), out Vector3 corner) || MathF.Abs(corner.Y - ground.Y) > LEVEL_TOLERANCE)
                {
                    return false;
                }
            }
        }

        var square = new Vector3(FOOTPRINT_HALF_SIZE, FOOTPRINT_HEIGHT / 2f, FOOTPRINT_HALF_SIZE);
        return !Physics.CheckBox(ground + new Vector3(0f, square.Y, 0f), square, Quaternion.Identity, BuildingManager.BuildingMask);
    }

    /// <summary>The first thing straight below, on any layer, is flat grass above the water.</summary>
    private static bool IsFlatGrass(float x, float z, out Vector3 point)
    {
        bool grass = Physics.Raycast(new Vector3(x, PROBE_HEIGHT, z), -Vector3.UnitY, out RaycastHit hit, PROBE_HEIGHT * 2f)
            && hit.Collider!.SceneObject.Layer == IslandLayers.GRASS_LAYER
            && hit.Normal.Y >= FLAT_GROUND
            && hit.Point.Y > 0f;
        point = hit.Point;
        return grass;
    }

    private static bool IsClearOfInterface(Vector2 screen, List<Graphic> hits)
    {
        UiSystem.Raycast(screen, hits);
        return hits.Count == 0;
    }

    private bool IsInView(Vector3 world)
    {
        Vector3 screen = Camera.Camera.WorldToScreenPoint(world);
        return screen.Z > 0f
            && screen.X > SCREEN_MARGIN && screen.X < Devices.ScreenWidth - SCREEN_MARGIN
            && screen.Y > SCREEN_MARGIN && screen.Y < Devices.ScreenHeight - SCREEN_MARGIN;
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        Vector3 screen = Camera.Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    public void Dispose()
    {
        // A save still being written may go on off the main thread; were it to end after the data folder is gone,
        // its failure would be logged into the next test.
        Host.RunUntil(() => !GameState.IsSaving && !(AutoSaveManager.TryGetRunning(out AutoSaveManager? saves) && saves.IsWriting), SAVE_FRAMES, "the save in flight ended");
        if (RootManager.CurrentState == ManagerState.Initialized)
        {
            OnMainLoop(RootManager.StartDestroying);
            Host.RunUntil(() => RootManager.CurrentState == ManagerState.Destroyed, SAVE_FRAMES, "the game shut down");
        }

        // A game left in start-up or in error cannot shut down in order, and its root complains when the scene unloads.
        bool orderly = RootManager.CurrentState is ManagerState.Uninitialized or ManagerState.Destroyed;
        try
        {
            Host.Dispose();
        }
        catch (InvalidOperationException) when (!orderly)
        {
        }

        ResetProcess();
    }

    /// <summary>Clicks the shown interface element of that object name: the pointer arrives, the button goes down and up.</summary>
    public void Click(string name)
    {
        RectTransform? rect = null;
        Host.RunUntil(() => (rect = FindShown(name)) != null, MENU_FRAMES, "'" + name + "' shown");
        Press(rect!.ScreenBounds.Center, MouseButton.Left);
        Release(MouseButton.Left);
    }

    /// <summary>Clicks the shown element of that name with a click that goes down and up between two frames.</summary>
    public void ClickWithinOneFrame(string name)
    {
        RectTransform? rect = null;
        Host.RunUntil(() => (rect = FindShown(name)) != null, MENU_FRAMES, "'" + name + "' shown");
        ClickWithinOneFrame(rect!.ScreenBounds.Center);
    }

    /// <summary>The pointer rests at a screen point, then the left button goes down and up between two frames.</summary>
    public void ClickWithinOneFrame(Vector2 screen)
    {
        Devices.MousePosition = screen;
        Host.Step(REST_FRAMES);
        Devices.ClickOnce(MouseButton.Left);
        Host.Step();
    }

    /// <summary>A press of the confirm button at a screen point, a drag through each offset from it in turn, and the release.</summary>
    public void TapAt(Vector2 screen, params Vector2[] dragPath)
    {
        MouseButton confirm = ConfirmButton();
        Press(screen, confirm);
        foreach (Vector2 offset in dragPath)
        {
            Vector2 from = Devices.MousePosition;
            for (int i = 1; i <= DRAG_FRAMES; i++)
            {
                Devices.MousePosition = Vector2.Lerp(from, screen + offset, i / (float)DRAG_FRAMES);
                Host.Step();
            }
        }

        Release(confirm);
    }

    private void Press(Vector2 screen, MouseButton button)
    {
        Devices.MousePosition = screen;
        Host.Step(REST_FRAMES);
        Devices.MouseDown(button);
        Host.Step();
    }

    private void Release(MouseButton button)
    {
        Devices.MouseUp(button);
        Host.Step();
    }

    /// <summary>Half-way up the preview, where a press lands on its colliders.</summary>
    public Vector2 PreviewGrabPoint(BuildingTool tool)
    {
        BuildingToolState state = tool.State ?? throw new InvalidOperationException("The building tool has no preview.");
        return ScreenOf(state.Transform!.Position + new Vector3(0f, state.Bounds.Extents.Y, 0f));
    }

    /// <summary>The mouse button bound to the confirm action in the game's input actions.</summary>
    public static MouseButton ConfirmButton()
    {
        InputAction confirm = GameContent.InputActions.FindAction(GameInputActions.CONFIRM, true)!;
        foreach (InputBinding binding in confirm.Bindings)
        {
            switch (binding.EffectivePath)
            {
                case "<Mouse>/leftButton":
                    return MouseButton.Left;
                case "<Mouse>/rightButton":
                    return MouseButton.Right;
                case "<Mouse>/middleButton":
                    return MouseButton.Middle;
            }
        }

        throw new InvalidOperationException("The confirm action has no mouse button.");
    }

    /// <summary>The first component of that type in the scene, shown or not.</summary>
    public static T Find<T>()
        where T : Component
    {
        foreach (SceneObject root in Scene.Active!.RootObjects)
        {
            if (root.GetComponentInChildren<T>(true) is { } found)
            {
                return found;
            }
        }

        throw new InvalidOperationException("The game scene has no " + typeof(T).Name + ".");
    }

    /// <summary>Game code called from the test runs with the main loop's context, so its awaits resume inside frames.</summary>
    public void OnMainLoop(Action action)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Host.Loop.Context);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public static RectTransform? FindShown(string name)
    {
        foreach (SceneObject root in Scene.Active?.RootObjects ?? [])
        {
            if (FindShown(root.Transform, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static RectTransform? FindShown(Transform transform, string name)
    {
        if (!transform.SceneObject.ActiveInHierarchy)
        {
            return null;
        }

        if (transform.SceneObject.Name == name && transform.SceneObject.GetComponent<RectTransform>() is { IsShown: true } rect)
        {
            return rect;
        }

        for (int i = 0; i < transform.ChildCount; i++)
        {
            if (FindShown(transform.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Process-wide state of the game, as at the start of the process.</summary>
    private void NoteIconsLeft()
    {
        MainMenu.OnGameStarted -= NoteIconsLeft;
        IconsLeftWhenStarted = GameContent.BuildingIconsLeftToDraw;
    }

    private static void ResetProcess()
    {
        MainMenu.ResetStatics();
        LoadingScreen.ResetStatics();
        AutoSaveManager.ResetStatics();
        PlayerSettings.Reset();
        PlayerPreferences.Reset();
        GameState.Reset();
        InputManager.ResetProcessState();
        LevelGenerationManager.ResetProcessState();
        GuidManager.ClearTables();
        LocalizationHandler.Reset();
        IMainMenuView.Current = null;
        LeaderboardManager.ResetProcessState();
        BuildingTool.RotationStep = 0;
    }

    internal static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ovra.sln")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("Ovra.sln not found above " + AppContext.BaseDirectory);
    }
}
