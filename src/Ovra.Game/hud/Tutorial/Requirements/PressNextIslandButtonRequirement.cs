using Ovra.Core.ManagerSystem;
using Ovra.Scores;
using Ovra.UI.General;
using Ovra.UI.Scoring;

namespace Ovra.UI.Tutorial;

/// <summary>The player clicked the next-island button since tracking began.</summary>
public sealed class PressNextIslandButtonRequirement : ScriptableRequirement
{
    private readonly Action _onClick;
    private bool _buttonPressed;
    private StationButton? _button;

    public PressNextIslandButtonRequirement() => _onClick = () => _buttonPressed = true;

    public override void BeginTracking()
    {
        Release();
        _button = RootManager.HasInstance ? (RootManager.FindManager<ScoreManager>()?.IslandScoreUI as IslandScoringUI)?.Button : null;
        _button?.OnClick.AddListener(_onClick);
        _buttonPressed = false;
    }

    public override void ResetTracking()
    {
        Release();
        _buttonPressed = false;
    }

    public override bool IsFullfilled() => _buttonPressed;

    private void Release()
    {
        if (_button is { IsAlive: true })
        {
            _button.OnClick.RemoveListener(_onClick);
        }

        _button = null;
    }
}
