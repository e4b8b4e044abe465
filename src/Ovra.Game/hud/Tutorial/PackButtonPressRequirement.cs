using Ovra.UI.BuildingBar;

namespace Ovra.UI.Tutorial;

/// <summary>
/// The player pressed one of the toolbar's pack buttons. While it waits the button's tooltip is forced up; a reset
/// takes the forced tooltip down again, so a step hidden before the press leaves the toolbar as it found it.
/// </summary>
public abstract class PackButtonPressRequirement : PressRequirement
{
    private BuildingBarHighscore? _buildingBarHighscore;

    public override bool IsFullfilled()
    {
        bool pressed = base.IsFullfilled();
        if (!pressed && _buildingBarHighscore != null)
        {
            ForceTooltip(_buildingBarHighscore);
            OnWaiting(_buildingBarHighscore);
        }

        return pressed;
    }

    protected abstract BuildingPackButton PackButton(BuildingBarHighscore toolbar);

    protected abstract void ForceTooltip(BuildingBarHighscore toolbar);

    protected virtual void OnWatch(BuildingBarHighscore toolbar)
    {
    }

    protected virtual void OnRelease(BuildingBarHighscore toolbar)
    {
    }

    /// <summary>Runs at every test while the press is still awaited.</summary>
    protected virtual void OnWaiting(BuildingBarHighscore toolbar)
    {
    }

    protected override void Watch()
    {
        _buildingBarHighscore = TutorialGame.Toolbar;
        if (_buildingBarHighscore == null)
        {
            return;
        }

        PackButton(_buildingBarHighscore).Button.OnClick.AddListener(OnPressed);
        PackButton(_buildingBarHighscore).Button.OnClick.AddListener(OnPackPressed);
        OnWatch(_buildingBarHighscore);
        ForceTooltip(_buildingBarHighscore);
    }

    protected override void Release()
    {
        if (_buildingBarHighscore is { IsAlive: true } toolbar)
        {
            PackButton(toolbar).Button.OnClick.RemoveListener(OnPressed);
            PackButton(toolbar).Button.OnClick.RemoveListener(OnPackPressed);
            OnRelease(toolbar);
            if (toolbar.IsForcingTooltip)
            {
                toolbar.UnForceTooltip();
            }
        }

        _buildingBarHighscore = null;
    }

    private void OnPackPressed()
    {
        if (_buildingBarHighscore != null)
        {
            _buildingBarHighscore.UnForceTooltip();
            OnRelease(_buildingBarHighscore);
        }
    }
}
