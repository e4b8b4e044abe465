using Ovra.Buildings;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;

namespace Ovra.Scores;

/// <summary>
/// Collects the score events a held building's type raises during the tool's score calculation, for the floating
/// numbers over each neighbour and the total over the building. Nothing is collected in the sandbox mode.
/// </summary>
public sealed class ScorePreviewManager : IManager
{
    private readonly ScorePreviewManagerSettings _settings;
    private readonly List<ScoreEventInfo> _scoreBuffer = new();
    private readonly List<ScoreModifierEventInfo> _modifierBuffer = new();
    private readonly List<ScoreEventInfo> _specialScoreBuffer = new();
    private BuildingSetting? _watchedType;
    private int _totalScore;
    private ScorePreviewModifier _totalModifier;

    public ScorePreviewManager(ScorePreviewManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    public ScorePreviewManagerSettings Settings => _settings;

    public IReadOnlyList<ScoreEventInfo> ScoreBuffer => _scoreBuffer;

    public IReadOnlyList<ScoreModifierEventInfo> ModifierBuffer => _modifierBuffer;

    public IReadOnlyList<ScoreEventInfo> SpecialScoreBuffer => _specialScoreBuffer;

    public int TotalScore => _totalScore;

    public ScorePreviewModifier TotalModifier => _totalModifier;

    public IEnumerator<string?>? Initialize() => null;

    public IEnumerator<string?>? Destroy()
    {
        OnToolDeactivated();
        return null;
    }

    /// <summary>This frame's events have been read; the next score calculation refills them.</summary>
    public void Update()
    {
        _scoreBuffer.Clear();
        _modifierBuffer.Clear();
        _specialScoreBuffer.Clear();
    }

    /// <summary>A building tool holding <paramref name="type"/> became active: its preview events are collected.</summary>
    public void OnBuildingToolActivated(BuildingSetting type)
    {
        ArgumentNullException.ThrowIfNull(type);
        OnToolDeactivated();
        if (GameState.GameMode != GameMode.Highscore)
        {
            return;
        }

        _watchedType = type;
        type.OnScoreInReach += OnScoreInReach;
        type.OnScoreModifierInReach += OnScoreModifierInReach;
        type.OnNewTotalScore += OnNewTotalScore;
        type.OnSpecialScorePreview += OnSpecialScorePreview;
    }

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

        _totalScore = 0;
        _totalModifier = ScorePreviewModifier.None;
        Update();
    }

    public void OnScoreInReach(ScoreEventInfo info) => _scoreBuffer.Add(info);

    public void OnScoreModifierInReach(ScoreModifierEventInfo info) => _modifierBuffer.Add(info);

    public void OnSpecialScorePreview(ScoreEventInfo info) => _specialScoreBuffer.Add(info);

    public void OnNewTotalScore(int totalScore, ScorePreviewModifier modifier)
    {
        _totalScore = totalScore;
        _totalModifier = modifier;
    }
}
