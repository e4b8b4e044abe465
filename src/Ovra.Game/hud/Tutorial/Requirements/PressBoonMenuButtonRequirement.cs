/*
 * Listens to the toggle of the toolbar found when tracking began and keeps that toolbar, so
 * release removes the handler from the same object even if another toolbar is current by then.
 */
using Ovra.UI.BuildingBar;

namespace Ovra.UI.Tutorial;

/// <summary>The player clicked the main toolbar's mode toggle since tracking began.</summary>
public sealed class PressBoonMenuButtonRequirement : PressRequirement
{
    private BuildingBarHighscore? _buildingBarHighscore;

    protected override void Watch()
    {
        _buildingBarHighscore = TutorialGame.Toolbar;
        _buildingBarHighscore?.ToggleButton.Button.OnClick.AddListener(OnPressed);
    }

    protected override void Release()
    {
        if (_buildingBarHighscore is { IsAlive: true } toolbar)
        {
            toolbar.ToggleButton.Button.OnClick.RemoveListener(OnPressed);
        }

        _buildingBarHighscore = null;
    }
}
