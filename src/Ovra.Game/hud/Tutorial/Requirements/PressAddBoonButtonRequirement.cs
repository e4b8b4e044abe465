using Ovra.UI.BuildingBar;

namespace Ovra.UI.Tutorial;

/// <summary>
/// The player pressed the boon-pack button. While it waits the button's tooltip is forced up and the mode toggle
/// is locked; a reset gives both back, so a step hidden before the press leaves the toolbar as it found it.
/// </summary>
public sealed class PressAddBoonButtonRequirement : ScriptableRequirement
{
    private readonly Action _onClick;
    private bool _buttonPressed;
    private BuildingBarHighscore? _buildingBarHighscore;

    public PressAddBoonButtonRequirement() => _onClick = OnClick;

    public override void BeginTracking()
    {
        Release();
        _buildingBarHighscore = TutorialGame.Toolbar;
        if (_buildingBarHighscore != null)
        {
            _buildingBarHighscore.BurnCardPackButton.Button.OnClick.AddListener(_onClick);
            _buildingBarHighscore.ToggleButton.Button.Interactable = false;
            _buildingBarHighscore.ForceAddBurnPackButtonTooltip();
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
            _buildingBarHighscore?.ForceAddBurnPackButtonTooltip();
        }

        return _buttonPressed;
    }

    private void OnClick()
    {
        _buttonPressed = true;
        if (_buildingBarHighscore != null)
        {
            _buildingBarHighscore.UnForceTooltip();
            _buildingBarHighscore.ToggleButton.Button.Interactable = true;
        }
    }

    private void Release()
    {
        if (_buildingBarHighscore is not { IsAlive: true } toolbar)
        {
            _buildingBarHighscore = null;
            return;
        }

        toolbar.BurnCardPackButton.Button.OnClick.RemoveListener(_onClick);
        toolbar.ToggleButton.Button.Interactable = true;
        if (toolbar.IsForcingTooltip)
        {
            toolbar.UnForceTooltip();
        }

        _buildingBarHighscore = null;
    }
}
