/*
 * Builds a running tutorial manager without the full game, so tests can drive it frame by frame.
 * The constructor clears static game state, starts a headless host, wires settings and a window by
 * hand, then initializes the managers through the root and returns once they are ready. Tests then
 * advance time with Step or Seconds and read Manager, Window and Canvas. Much of the state behind
 * it is static, so one rig has to be disposed before the next is built. Dispose also fails the
 * test if the host logged errors.
 */
using Google.FlatBuffers;
using Ovra.Core;
using Ovra.Core.AssetManagement;
using Ovra.Core.GameObjectLinking;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Game.Tests.Core.ManagerSystem;
using Ovra.Localization;
using Ovra.UI.MainMenus;
using Ovra.UI.Tutorial;

namespace Ovra.Game.Tests.Hud.Tutorial;

/// <summary>
/// The real tutorial manager with the id manager and a real window (without animations) in a headless scene,
/// working through the entries a test authors.
/// </summary>
internal sealed class TutorialRig : IDisposable
{
    public const float COOLDOWN = 1f;
    private const int FRAMES_PER_SECOND = 60;
    /// <summary>
    /// Shared by the rigs of a test run and raised on each Entry call, so two entries never get the
    /// same guid even when their headers match.
    /// </summary>
    private static int _nextId = 1;

    public TutorialRig(TutorialEntry[] entries, GameMode mode = GameMode.Highscore, SerializedGameState? save = null, IEnumerable<ScriptableObjectWithGuid>? known = null, string? dataPath = null)
    {
        // Preferences, game state and guid tables are static and outlive a rig, so leftovers of an
        // earlier test are cleared before the managers read them.
        PlayerPreferences.Reset();
        GameState.Reset();
        GameState.SetupNewGameState(mode, save);
        GameState.ApplyNextGameState();
        GuidManager.ClearTables();
        // The process id and a random name keep rigs from sharing a data folder; a test that needs
        // a folder to survive passes its own path.
        Host = new HeadlessHost(new HeadlessOptions { DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "ovra-tutorial-" + System.Environment.ProcessId + "-" + Path.GetRandomFileName()) });

        Settings = new TutorialManagerSettings
        {
            WindowLink = new ScriptableGameObjectLink { Name = "Window" },
            HighlighterLink = new ScriptableGameObjectLink { Name = "Highlighter" },
            BetweenEntriesCooldown = COOLDOWN,
            HighscoreEntries = mode == GameMode.Highscore ? entries : [],
            SandboxEntries = mode == GameMode.Sandbox ? entries : [],
        };
        var windowObject = new SceneObject("Tutorial Window");
        Canvas = windowObject.AddComponent<Canvas>();
        Canvas.Enabled = false;
        Window = windowObject.AddComponent<TutorialWindow>();
        Window._canvas = Canvas;
        Window._header = new SceneObject("Header").AddComponent<Label>();
        Window._description = new SceneObject("Description").AddComponent<Label>();
        // The window is linked before the managers start. Nothing is registered for
        // HighlighterLink here, so a rig has no highlighter of its own.
        Settings.WindowLink.RegisterGameObject(windowObject);

        var guids = new GuidManagerSettings();
        // The known list replaces the entries rather than adding to them, so a test can leave an
        // entry out of the guid table.
        guids.ScriptableObjectsWithGuids.AddRange(known ?? entries);
        Manager = new TutorialManager(Settings);
        Root = new SceneObject("Root").AddComponent<TestRoot>();
        Root.Factory = () => new IManager[] { new GuidManager(guids), Manager };
        RootManager.StartInitializing();
        Host.RunUntil(() => RootManager.IsInitialized, 10, "managers initialized");
    }

    public HeadlessHost Host { get; }

    public TutorialManagerSettings Settings { get; }

    public TutorialManager Manager { get; }

    public TutorialWindow Window { get; }

    public Canvas Canvas { get; }

    public TestRoot Root { get; }

    public static TutorialEntry Entry(string header, params ScriptableRequirement[] close) => new()
    {
        Name = header,
        Guid = new AssetGuid(0x7475746f7269616c, _nextId++),
        HeaderText = new LocalizedString(header),
        DescriptionText = new LocalizedString(header + "_desc"),
        CloseRequirements = close,
        AllCloseRequirementsMustBeFullfilled = true,
        AllSpawnRequirementsMustBeFullfilled = true,
        AllDependenciesMustBeFullfilled = true,
    };

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Rounds to whole frames at 60 per second, so 0.5 s becomes 30 frames.
    /// </summary>
    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds * FRAMES_PER_SECOND));

    /// <summary>The manager's table in a save of its own, as a loaded game hands it over.</summary>
    public SerializedGameState Save()
    {
        var builder = new FlatBufferBuilder(256);
        // FlatBuffers does not allow nested table building, so the manager's table is finished
        // before the outer one starts.
        Offset<SerializedTutorialManager> table = Manager.Serialize(builder);
        SerializedGameState.StartSerializedGameState(builder);
        SerializedGameState.AddTutorialManager(builder, table);
        builder.Finish(SerializedGameState.EndSerializedGameState(builder).Value);
        return SerializedGameState.GetRootAsSerializedGameState(new ByteBuffer(builder.SizedByteArray()));
    }

    public void Dispose()
    {
        if (RootManager.HasInstance && RootManager.IsInitialized)
        {
            RootManager.StartDestroying();
            Host.RunUntil(() => RootManager.IsDestroyed, 10, "managers destroyed");
        }

        // Copied before the host goes away and asserted last, so the static resets still run when
        // there are errors.
        var errors = Host.Errors.ToList();
        Host.Dispose();
        GameState.Reset();
        PlayerPreferences.Reset();
        Assert.Empty(errors);
    }
}
