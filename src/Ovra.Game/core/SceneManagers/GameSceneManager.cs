/*
 * Builds the managers of the game scene from the references held in its properties.
 * RootManager.StartInitializing enumerates RegisterManagers to the end, which reads the properties
 * at that moment, constructs the managers and throws on a missing required reference; the base
 * class then starts, steps, updates and destroys them. Required references must therefore be set
 * before that call, and one assigned later is picked up by the next initialization. CheckSave
 * works from the same properties instead of live managers, so a save can be judged while another
 * game is still running.
 */
using Ovra.Code.Buildings;
using Ovra.Code.Core.Utility;
using Ovra.Buildings;
using Ovra.BuildingRewards;
using Ovra.BurnCards;
using Ovra.Core.Animation;
using Ovra.Core.AssetManagement;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Rendering;
using Ovra.Engine.Input;
using Ovra.Engine.Rendering;
using Ovra.Environment;
using Ovra.Environment.Effect;
using Ovra.FX;
using Ovra.Quality;
using Ovra.Tools;
using Ovra.UI.ButtonPrompts;
using Ovra.UI.General;
using Ovra.UI.AutoSaving;
using Ovra.UI.Tutorial;
using Ovra.UI.WorldTooltips;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Leaderboard;
using Ovra.Lighting;
using Ovra.Scores;
using Ovra.Scores.Bonus;
using Ovra.Streaming;
using Ovra.Sandbox;
using Ovra.Core;

namespace Ovra.SceneManagers;

/// <summary>
/// The game scene's root. Holds the authored references the managers need and fixes their registration order,
/// which is also the order of every initialization step, every update pass and every destruction step.
/// </summary>
public sealed class GameSceneManager : RootManager
{
    /// <summary>A held "Confirm" never goes stale.</summary>
    private const float CONFIRM_HOLD_LIMIT = 1e10f;

    private GuidManagerSettings? _guidManagerSettings;
    private BuildingManagerSettings? _buildingManagerSettings;
    /// <summary>
    /// Applies unless InvalidateInputTime is assigned before initialization: a Cancel held for 0.3
    /// seconds is then too long for a short press, one of 0.1 seconds is not.
    /// </summary>
    private float _invalidateInputTime = 0.2f;

    public GuidManagerSettings? GuidManagerSettings
    {
        get => _guidManagerSettings;
        set => _guidManagerSettings = value;
    }

    public InputActionAsset? InputActions { get; set; }

    /// <summary>The scene's game camera, which the orbit camera moves.</summary>
    public Camera? MainCamera { get; set; }

    public CameraManagerSettings? CameraManagerSettings { get; set; }

    public MousePositionManagerSettings? MousePositionManagerSettings { get; set; }

    public CursorManagerSettings? CursorManagerSettings { get; set; }

    public BuildingManagerSettings? BuildingManagerSettings
    {
        get => _buildingManagerSettings;
        set => _buildingManagerSettings = value;
    }

    public UIManagerSettings? UIManagerSettings { get; set; }

    public AutoSaveManagerSettings? AutoSaveManagerSettings { get; set; }

    /// <summary>The default light, used where a biome brings none.</summary>
    public LightSettings? LightSettings { get; set; }

    /// <summary>The scene's day-night cycle, which turns the sun.</summary>
    public DayNightCycle? DayNightCycle { get; set; }

    /// <summary>The cloud cover on the sun's light object.</summary>
    public CloudCover? CloudCover { get; set; }

    /// <summary>
    /// Read in two places, by RegisterManagers and by CheckSave. Replacing it while a game runs
    /// changes the save check at once but builds no new manager until the next initialization.
    /// </summary>
    public LevelGenerationManagerSettings? LevelGenerationManagerSettings { get; set; }

    public HideableManagerSettings? HideableManagerSettings { get; set; }

    public EnvironmentEffectManagerSettings? EnvironmentEffectManagerSettings { get; set; }

    /// <summary>The sea's surface, whose material the environment effects dress per biome.</summary>
    public MeshRenderer? WaterRenderer { get; set; }

    public SubmergedIslandManagerSettings? SubmergedIslandManagerSettings { get; set; }

    /// <summary>
    /// Null means no objection, so a save without island data passes, as does any save while
    /// LevelGenerationManagerSettings is unset. The mode is taken from the save, not from the
    /// running game, so a sandbox save is checked with the sandbox settings whatever is being
    /// played. Without metadata the comparison of null with the enum's number is false, and null is
    /// passed in place of the sandbox settings.
    /// </summary>
    protected override string? CheckSave(Ovra.Core.SaveLoad.GameState.SerializedGameState save) =>
        LevelGenerationManagerSettings is { } settings && save.LevelGenerationManager is { } island
            ? LevelGenerationManager.CheckSave(settings, island, save.GameMetaData?.GameMode == (int)GameMode.Sandbox ? SandboxManagerSettings : null)
            : null;

    public IslandPropertiesManagerSettings? IslandPropertiesManagerSettings { get; set; }

    public WeatherSettings? WeatherSettings { get; set; }

    public IslandPropertiesBuildingManagerSettings? IslandPropertiesBuildingManagerSettings { get; set; }

    public LanternManagerSettings? LanternManagerSettings { get; set; }

    public SpiritManagerSettings? SpiritManagerSettings { get; set; }

    public SandboxHeightPreviewManagerSettings? SandboxHeightPreviewManagerSettings { get; set; }

    public ScoreManagerSettings? ScoreManagerSettings { get; set; }

    public BuildingRewardManagerSettings? BuildingRewardManagerSettings { get; set; }

    public BurnCardManagerSettings? BurnCardManagerSettings { get; set; }

    public ScorePreviewManagerSettings? ScorePreviewManagerSettings { get; set; }

    public ButtonPromptManagerSettings? ButtonPromptManagerSettings { get; set; }

    /// <summary>
    /// Consumed by ScoreCoinVisualManager; GetManager needs that class name, not one derived from
    /// the settings.
    /// </summary>
    public ScoreCoinManagerSettings? ScoreCoinManagerSettings { get; set; }

    public BonusScoreManagerSettings? BonusScoreManagerSettings { get; set; }

    public OutlineManagerSettings? OutlineManagerSettings { get; set; }

    public SnapPointManagerSettings? SnapPointManagerSettings { get; set; }

    public BuildingToolMobileControlsManagerSettings? BuildingToolMobileControlsManagerSettings { get; set; }

    public ScoreShapePreviewManagerSettings? ScoreShapePreviewManagerSettings { get; set; }

    public WorldTooltipManagerSettings? WorldTooltipManagerSettings { get; set; }

    public TutorialManagerSettings? TutorialManagerSettings { get; set; }

    public QualityManagerSettings? QualityManagerSettings { get; set; }

    /// <summary>The console's key shortcuts, held for console builds; no manager takes them.</summary>
    public Ovra.Debugging.QuickCommandSettings? CommonQuickCommandSettings { get; set; }

    public IslandCloudManagerSettings? IslandCloudManagerSettings { get; set; }

    public FilterManagerSettings? FilterManagerSettings { get; set; }

    /// <summary>
    /// Required for every game, sandbox or not, because SandboxManager is registered
    /// unconditionally; CheckSave passes it on just for sandbox saves.
    /// </summary>
    public SandboxManagerSettings? SandboxManagerSettings { get; set; }

    /// <summary>The scene's post-processing volume, whose depth of field photo mode drives.</summary>
    public PostProcessVolume? Volume { get; set; }

    /// <summary>The cancel hold limit in seconds: a longer "Cancel" is not a short press.</summary>
    public float InvalidateInputTime
    {
        get => _invalidateInputTime;
        // The number is copied into InputManager's constructor call, so a new value takes effect
        // with the next initialization.
        set => _invalidateInputTime = value;
    }

    /// <summary>
    /// An iterator: calling it runs nothing, and each entry is built when RootManager's AddRange
    /// asks for it. A throw from here leaves the root in Error, from which it cannot initialize
    /// again; constructors of earlier entries have run by then, but no Initialize has. A new entry
    /// needs a class not yet in the list, since a second instance of one concrete type is refused.
    /// Its place matters to FindManager too, which returns the first match in this order.
    /// </summary>
    protected override IEnumerable<IManager>? RegisterManagers()
    {
        // As the first entry, it is updated before the other managers in a frame, and its Destroy
        // is called first as well.
        yield return new AnimationManager();
        yield return new HideableManager(HideableManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no HideableManagerSettings."));
        yield return new GuidManager(_guidManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no GuidManagerSettings."));
        // Stands ahead of the camera, mouse, building and tool managers, so its Update has run
        // before theirs in the same frame. The cancel limit is passed before the confirm limit;
        // both are floats, so the compiler would not notice a swap.
        yield return new InputManager(InputActions ?? throw new InvalidOperationException("GameSceneManager has no InputActions."), _invalidateInputTime, CONFIRM_HOLD_LIMIT);
        // Arguments are evaluated left to right: with both references missing, the exception names
        // MainCamera alone.
        yield return new CameraManager(
            MainCamera ?? throw new InvalidOperationException("GameSceneManager has no MainCamera."),
            CameraManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no CameraManagerSettings."));
        yield return new MousePositionManager(MousePositionManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no MousePositionManagerSettings."));
        // Position also decides how soon a wait ends. Sequences are stepped down this list once
        // per frame, so a manager further down that waits for BuildingManager sees it ready in the
        // very frame it finishes; one further up has already been stepped and sees it a frame
        // later.
        yield return new BuildingManager(_buildingManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no BuildingManagerSettings."));
        yield return new ToolManager();
        // GetManager finds managers further down as well, because the type map is complete before
        // the first Initialize call. Their state is recorded only once their own Initialize has
        // returned, so IsManagerInitialized throws for them in an Initialize that runs at once; an
        // iterator's body starts with the first step, when the states exist.
        yield return new UIManager(UIManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no UIManagerSettings."));
        yield return new ScoreManager(ScoreManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no ScoreManagerSettings."));
        // Needs two scene components besides its settings. The checks run in this order, so a
        // scene lacking both DayNightCycle and CloudCover reports just DayNightCycle.
        yield return new LightingManager(
            LightSettings ?? throw new InvalidOperationException("GameSceneManager has no LightSettings."),
            DayNightCycle ?? throw new InvalidOperationException("GameSceneManager has no DayNightCycle."),
            CloudCover ?? throw new InvalidOperationException("GameSceneManager has no CloudCover."));
        yield return new BuildingRewardManager(BuildingRewardManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no BuildingRewardManagerSettings."));
        yield return new LevelGenerationManager(LevelGenerationManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no LevelGenerationManagerSettings."));
        yield return new BurnCardManager(BurnCardManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no BurnCardManagerSettings."));
        yield return new QualityManager(QualityManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no QualityManagerSettings."));
        yield return new ButtonPromptManager(ButtonPromptManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no ButtonPromptManagerSettings."));
        // WaterRenderer is handed over as it is, null included, so a scene without a sea surface
        // still gets past this entry; missing settings stop the start.
        yield return new EnvironmentEffectManager(
            EnvironmentEffectManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no EnvironmentEffectManagerSettings."), WaterRenderer);
        yield return new ScorePreviewManager(ScorePreviewManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no ScorePreviewManagerSettings."));
        yield return new IslandPropertiesManager(IslandPropertiesManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no IslandPropertiesManagerSettings."));
        yield return new IslandPropertiesBuildingManager(
            IslandPropertiesBuildingManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no IslandPropertiesBuildingManagerSettings."));
        // Takes no reference and is registered in every game. If its Initialize returns a
        // sequence, the root cannot become Initialized before that sequence ends.
        yield return new TwitchManager();
        yield return new OutlineManager(OutlineManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no OutlineManagerSettings."));
        yield return new ScoreCoinVisualManager(ScoreCoinManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no ScoreCoinManagerSettings."));
        yield return new WeatherEffectManager(WeatherSettings ?? throw new InvalidOperationException("GameSceneManager has no WeatherSettings."));
        yield return new AutoSaveManager(AutoSaveManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no AutoSaveManagerSettings."));
        yield return new CursorManager(CursorManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no CursorManagerSettings."));
        yield return new ScreenshotManager();
        yield return new TutorialManager(TutorialManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no TutorialManagerSettings."));
        yield return new SnapPointManager(SnapPointManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no SnapPointManagerSettings."));
        yield return new SubmergedIslandManager(SubmergedIslandManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no SubmergedIslandManagerSettings."));
        yield return new MiscTrackerManager();
        yield return new IslandCloudManager(IslandCloudManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no IslandCloudManagerSettings."));
        yield return new SandboxManager(SandboxManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no SandboxManagerSettings."));
        yield return new BonusScoreManager(BonusScoreManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no BonusScoreManagerSettings."));
        yield return new ScoreShapePreviewManager(ScoreShapePreviewManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no ScoreShapePreviewManagerSettings."));
        yield return new LanternManager(LanternManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no LanternManagerSettings."));
        yield return new FilterManager(FilterManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no FilterManagerSettings."));
        // An exception in a manager's Update ends the pass: thrown here, it would make the
        // managers below miss that frame, and the root, then in Error, updates none afterwards.
        yield return new LeaderboardManager();
        // The scene's volume is the sole input here, and its absence stops the whole start, not
        // just depth of field.
        yield return new DoFManager(Volume ?? throw new InvalidOperationException("GameSceneManager has no Volume."));
        yield return new SpiritManager(SpiritManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no SpiritManagerSettings."));
        yield return new SandboxHeightPreviewManager(
            SandboxHeightPreviewManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no SandboxHeightPreviewManagerSettings."));
        yield return new BuildingToolMobileControlsManager(
            BuildingToolMobileControlsManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no BuildingToolMobileControlsManagerSettings."));
        // Being last, it is updated after the other managers in a frame. A missing
        // WorldTooltipManagerSettings is noticed only after the 42 managers above have been
        // constructed.
        yield return new WorldTooltipManager(WorldTooltipManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no WorldTooltipManagerSettings."));
    }
}
