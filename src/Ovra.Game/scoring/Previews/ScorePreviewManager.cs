using System.Numerics;
using Ovra.Buildings;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Tools;

namespace Ovra.Scores;

/// <summary>
/// Floating score numbers for the tool in hand: one over each neighbour that gains or loses points, modifier icons,
/// special scores and the total over the held building. Collects the events raised during the tool's score
/// calculation and draws them once per frame from pooled texts and icons. Nothing is shown in the sandbox mode.
/// </summary>
public sealed partial class ScorePreviewManager : IManager
{
    public const string PARENT_NAME = "Score_Text_Previews";
    public const string ICON_CANVAS_NAME = "Score_Icon_Previews";

    /// <summary>Where the total goes until a tool that draws it elsewhere sets a position: far out of sight.</summary>
    public static readonly Vector3 HIDDEN_TOTAL_POSITION = new(0f, 10000f, 0f);

    private readonly ScorePreviewManagerSettings _settings;
    private readonly List<ScoreEventInfo> _scoreBuffer = new();
    private readonly List<ScoreModifierEventInfo> _modifierBuffer = new();
    private readonly List<ScoreEventInfo> _specialScoreBuffer = new();
    private readonly List<ScorePreviewText> _activeScoreTextsPositive = new();
    private readonly List<ScorePreviewText> _activeScoreTextsNegative = new();
    private readonly List<ScorePreviewIcon> _activeIcons = new();
    private readonly List<ScorePreviewText> _scorePoolPositive = new();
    private readonly List<ScorePreviewText> _scorePoolNegative = new();
    private readonly List<ScorePreviewIcon> _scoreIconPool = new();
    private readonly List<Collider> _colliderScratch = new();
    private SceneObject? _parent;
    private SceneObject? _iconCanvas;
    private ScorePreviewToolKind _tool;
    private ScorePreviewTool? _pickTool;
    private BuildingSetting? _watchedType;
    private BuildingToolState? _buildingState;
    private float _currentHeight;
    private bool _needToCalculateHeight;
    private int _totalScore;
    private ScorePreviewModifier _totalModifier;

    public ScorePreviewManager(ScorePreviewManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        EnsureParent();
    }

    public ScorePreviewManagerSettings Settings => _settings;

    /// <summary>Where the total is drawn for a tool other than the building tool.</summary>
    public Vector3 TotalTextPosition { get; set; } = HIDDEN_TOTAL_POSITION;

    public ScorePreviewToolKind Tool => _tool;

    public IReadOnlyList<ScoreEventInfo> ScoreBuffer => _scoreBuffer;

    public IReadOnlyList<ScoreModifierEventInfo> ModifierBuffer => _modifierBuffer;

    public IReadOnlyList<ScoreEventInfo> SpecialScoreBuffer => _specialScoreBuffer;

    public int TotalScore => _totalScore;

    public ScorePreviewModifier TotalModifier => _totalModifier;

    /// <summary>Height of the held building, measured once per activation.</summary>
    public float CurrentHeight => _currentHeight;

    /// <summary>Texts of scores of 0 or more shown this frame, in the order they were used.</summary>
    public IReadOnlyList<ScorePreviewText> ActiveScoreTextsPositive => _activeScoreTextsPositive;

    /// <summary>Texts of negative scores shown this frame, in the order they were used.</summary>
    public IReadOnlyList<ScorePreviewText> ActiveScoreTextsNegative => _activeScoreTextsNegative;

    public IReadOnlyList<ScorePreviewIcon> ActiveIcons => _activeIcons;

    /// <summary>Idle texts and icons: positive texts, negative texts, icons.</summary>
    public (int Positive, int Negative, int Icons) PooledCounts => (_scorePoolPositive.Count, _scorePoolNegative.Count, _scoreIconPool.Count);

    public IEnumerator<string?>? Initialize()
    {
        foreach (string step in RootManager.WaitForIfRegistered<ToolManager>())
        {
            yield return step;
        }

        ToolManager.OnToolActivated += HandleToolActivated;
        ToolManager.OnToolDeactivated += HandleToolDeactivated;
    }

    private void HandleToolActivated(ITool tool)
    {
        if (tool is BuildingTool building && building.TargetSettings is { } type)
        {
            OnBuildingToolActivated(type, building.State);
        }
        else if (tool is ScorePreviewTool pick && GameState.GameMode != GameMode.Sandbox)
        {
            OnPickToolActivated();
            _pickTool = pick;
            pick.OnHoverBuilding += OnHoverPreviewBuilding;
        }
    }

    private void HandleToolDeactivated(ITool tool)
    {
        if (_pickTool != null)
        {
            _pickTool.OnHoverBuilding -= OnHoverPreviewBuilding;
            _pickTool = null;
        }

        OnToolDeactivated();
    }

    /// <summary>Hides everything and releases this manager's texts, icons and their parent.</summary>
    public IEnumerator<string?>? Destroy()
    {
        ToolManager.OnToolActivated -= HandleToolActivated;
        ToolManager.OnToolDeactivated -= HandleToolDeactivated;
        OnToolDeactivated();
        _scorePoolPositive.Clear();
        _scorePoolNegative.Clear();
        _scoreIconPool.Clear();
        if (_parent is { IsAlive: true })
        {
            SceneObject.Destroy(_parent);
        }

        _parent = null;
        _iconCanvas = null;
        return null;
    }

    public void Update()
    {
        if (_tool == ScorePreviewToolKind.None || GameState.GameMode == GameMode.Sandbox)
        {
            // Events that reach the handlers with nothing to preview must not pile up.
            ClearBuffers();
            return;
        }

        if (_needToCalculateHeight)
        {
            _needToCalculateHeight = false;
            _currentHeight = _tool == ScorePreviewToolKind.Building ? MeasureHeldBuildingHeight() : 0f;
        }

        if (_tool == ScorePreviewToolKind.Pick)
        {
            HandleDemolishScoreBuffer();
        }
        else
        {
            HandleBuildingScoreBuffer();
        }
    }

    /// <summary>
    /// A building tool became active: its type's preview events are collected and its held building carries the
    /// total. Without a state the neighbours are still shown but the total has no building to sit on.
    /// </summary>
    public void OnBuildingToolActivated(BuildingSetting type, BuildingToolState? state = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        OnToolDeactivated();
        if (GameState.GameMode == GameMode.Sandbox)
        {
            return;
        }

        TotalTextPosition = HIDDEN_TOTAL_POSITION;
        _tool = ScorePreviewToolKind.Building;
        _buildingState = state;
        _watchedType = type;
        type.OnScoreInReach += OnScoreInReach;
        type.OnScoreModifierInReach += OnScoreModifierInReach;
        type.OnNewTotalScore += OnNewTotalScore;
        type.OnSpecialScorePreview += OnSpecialScorePreview;
        _needToCalculateHeight = true;
    }

    /// <summary>A pick tool (demolish, spirit, bargain) became active; its hover events go to <see cref="OnHoverPreviewBuilding"/>.</summary>
    public void OnPickToolActivated() => Remember(ScorePreviewToolKind.Pick);

    /// <summary>The blooming-trees tool became active; it feeds the buffers, the total and its position itself.</summary>
    public void OnBloomingTreesToolActivated() => Remember(ScorePreviewToolKind.BloomingTrees);

    public void OnToolDeactivated()
    {
        if (_watchedType != null)
        {
            _watchedType.OnScoreInReach -= OnScoreInReach;
            _watchedType.OnScoreModifierInReach -= OnScoreModifierInReach;
            _watchedType.OnNewTotalScore -= OnNewTotalScore;
            _watchedType.OnSpecialScorePreview -= OnSpecialScorePreview;
            _watchedType = null;
        }

        _tool = ScorePreviewToolKind.None;
        _buildingState = null;
        _needToCalculateHeight = false;
        CleanUp();
    }

    public void OnScoreInReach(ScoreEventInfo info) => _scoreBuffer.Add(info);

    public void OnScoreModifierInReach(ScoreModifierEventInfo info) => _modifierBuffer.Add(info);

    public void OnSpecialScorePreview(ScoreEventInfo info) => _specialScoreBuffer.Add(info);

    public void OnNewTotalScore(int totalScore, ScorePreviewModifier modifier)
    {
        _totalScore = totalScore;
        _totalModifier = modifier;
    }

    /// <summary>A pick tool hovers a placed building worth <paramref name="score"/>: the number goes over its top.</summary>
    public void OnHoverPreviewBuilding(Building target, int score)
    {
        ArgumentNullException.ThrowIfNull(target);
        Transform transform = target.Transform;
        Vector3 offset = target.Setting.ScorePlaceTextOffset + target.Setting.ScorePreviewToolPlaceTextOffsetModifier;
        Vector3 position = transform.Position
            + (Vector3.UnitY * (target.Height + _settings.OffsetFromTopPosition))
            + Vector3.Transform(offset, transform.Rotation);
        _scoreBuffer.Add(new ScoreEventInfo { Score = score, CenterPosition = position, Modifier = ScorePreviewModifier.None });
    }

    private void Remember(ScorePreviewToolKind tool)
    {
        OnToolDeactivated();
        if (GameState.GameMode == GameMode.Sandbox)
        {
            return;
        }

        TotalTextPosition = HIDDEN_TOTAL_POSITION;
        _tool = tool;
    }

    private void ClearBuffers()
    {
        _scoreBuffer.Clear();
        _modifierBuffer.Clear();
        _specialScoreBuffer.Clear();
    }

    private void CleanUp()
    {
        _totalScore = 0;
        _totalModifier = ScorePreviewModifier.None;
        ClearBuffers();
        ReturnAllTexts();
        ReturnAllIcons();
    }

    /// <summary>The tallest collider of the held building, each read while switched on; the default without any.</summary>
    private float MeasureHeldBuildingHeight()
    {
        SceneObject? building = _buildingState?.Building;
        if (building == null || !building.IsAlive)
        {
            return _settings.DefaultBuildingHeight;
        }

        building.GetComponentsInChildren(_colliderScratch);
        if (_colliderScratch.Count == 0)
        {
            return _settings.DefaultBuildingHeight;
        }

        float height = 0f;
        foreach (Collider collider in _colliderScratch)
        {
            bool enabled = collider.Enabled;
            collider.Enabled = true;
            height = MathF.Max(height, collider.Bounds.Extents.Y * 2f);
            collider.Enabled = enabled;
        }

        _colliderScratch.Clear();
        return height;
    }

    private SceneObject EnsureParent()
    {
        if (_parent is { IsAlive: true } parent)
        {
            return parent;
        }

        _parent = new SceneObject(PARENT_NAME);
        _iconCanvas = null;
        return _parent;
    }

    private Transform IconCanvas()
    {
        if (_iconCanvas is { IsAlive: true } canvas)
        {
            return canvas.Transform;
        }

        _iconCanvas = new SceneObject(ICON_CANVAS_NAME);
        _iconCanvas.Transform.SetParent(EnsureParent().Transform, false);
        _iconCanvas.AddComponent<Canvas>();
        return _iconCanvas.Transform;
    }
}
