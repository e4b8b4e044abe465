/*
 * Hooks the button reached through the score manager's island score UI when tracking begins. If a
 * step of that path is missing, or the UI is of another type, nothing is watched and no click can
 * fulfil it.
 */
using Ovra.Core.ManagerSystem;
using Ovra.Scores;
using Ovra.UI.General;
using Ovra.UI.Scoring;

namespace Ovra.UI.Tutorial;

/// <summary>The player clicked the next-island button since tracking began.</summary>
public sealed class PressNextIslandButtonRequirement : PressRequirement
{
    private StationButton? _button;

    protected override void Watch()
    {
        _button = RootManager.HasInstance ? (RootManager.FindManager<ScoreManager>()?.IslandScoreUI as IslandScoringUI)?.Button : null;
        _button?.OnClick.AddListener(OnPressed);
    }

    protected override void Release()
    {
        if (_button is { IsAlive: true })
        {
            _button.OnClick.RemoveListener(OnPressed);
        }

        _button = null;
    }
}
