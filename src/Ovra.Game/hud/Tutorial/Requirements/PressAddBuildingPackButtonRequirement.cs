using Ovra.UI.BuildingBar;

namespace Ovra.UI.Tutorial;

/// <summary>The player pressed the building-pack button; its tooltip is forced up until then and taken down by a reset.</summary>
public sealed class PressAddBuildingPackButtonRequirement : ScriptableRequirement
{
    private readonly Action _onClick;
    private bool _buttonPressed;
    private BuildingBarHighscore? _buildingBarHighscore;

    public PressAddBuildingPackButtonRequirement() => _onClick = OnClick;

    public override void BeginTracking()
    {
        Release();
        _buildingBarHighscore = TutorialGame.Toolbar;
        if (_buildingBarHighscore != null)
        {
            _buildingBarHighscore.BuildingPackButton.Button.OnClick.AddListener(_onClick);
            _buildingBarHighscore.ForceAddBuildingPackButtonTooltip();
        }

        _buttonPressed = false;
    }

    public override void ResetTracking()
    {
        Release();
        _buttonPressed = false;
    }

    public override bool IsFullfilled()
    {
        if (!_buttonPressed)
        {
            _buildingBarHighscore?.ForceAddBuildingPackButtonTooltip();
        }

        return _buttonPressed;
    }

    private void OnClick()
    {
        _buttonPressed = true;
        _buildingBarHighscore?.UnForceTooltip();
    }

    private void Release()
    {
        if (_buildingBarHighscore is not { IsAlive: true } toolbar)
        {
            _buildingBarHighscore = null;
            return;
        }

        toolbar.BuildingPackButton.Button.OnClick.RemoveListener(_onClick);
        if (toolbar.IsForcingTooltip)
        {
            toolbar.UnForceTooltip();
        }

        _buildingBarHighscore = null;
    }
}
