using Ovra.UI.BuildingBar;

namespace Ovra.UI.Tutorial;

/// <summary>The player clicked the main toolbar's mode toggle since tracking began.</summary>
public sealed class PressBoonMenuButtonRequirement : ScriptableRequirement
{
    private readonly Action _onClick;
    private bool _buttonPressed;
    private BuildingBarHighscore? _buildingBarHighscore;

    public PressBoonMenuButtonRequirement() => _onClick = () => _buttonPressed = true;

    public override void BeginTracking()
    {
        Release();
        _buildingBarHighscore = TutorialGame.Toolbar;
        _buildingBarHighscore?.ToggleButton.Button.OnClick.AddListener(_onClick);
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
        if (_buildingBarHighscore is { IsAlive: true } toolbar)
        {
            toolbar.ToggleButton.Button.OnClick.RemoveListener(_onClick);
        }

        _buildingBarHighscore = null;
    }
}
