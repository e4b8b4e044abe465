using Ovra.UI.BuildingBar;

namespace Ovra.UI.Tutorial;

/// <summary>The player clicked one of the building buttons the toolbar held when tracking began; buttons added later are not watched.</summary>
public sealed class PressBuildingButtonRequirement : ScriptableRequirement
{
    private readonly Action _onClick;
    private readonly List<BuildingButton> _watched = new();
    private bool _buttonPressed;
    private BuildingBarHighscore? _buildingBarHighscore;

    public PressBuildingButtonRequirement() => _onClick = () => _buttonPressed = true;

    public override void BeginTracking()
    {
        Release();
        _buildingBarHighscore = TutorialGame.Toolbar;
        if (_buildingBarHighscore != null)
        {
            foreach (BuildingButton button in _buildingBarHighscore.BuildingButtons)
            {
                button.Button.OnClick.AddListener(_onClick);
                _watched.Add(button);
            }
        }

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
        foreach (BuildingButton button in _watched)
        {
            if (button.IsAlive)
            {
                button.Button.OnClick.RemoveListener(_onClick);
            }
        }

        _watched.Clear();
        _buildingBarHighscore = null;
    }
}
