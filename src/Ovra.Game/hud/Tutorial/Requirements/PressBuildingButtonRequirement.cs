using Ovra.UI.BuildingBar;

namespace Ovra.UI.Tutorial;

/// <summary>The player clicked one of the building buttons the toolbar held when tracking began; buttons added later are not watched.</summary>
public sealed class PressBuildingButtonRequirement : PressRequirement
{
    private readonly List<BuildingButton> _watched = new();

    protected override void Watch()
    {
        if (TutorialGame.Toolbar is not { } toolbar)
        {
            return;
        }

        foreach (BuildingButton button in toolbar.BuildingButtons)
        {
            button.Button.OnClick.AddListener(OnPressed);
            _watched.Add(button);
        }
    }

    protected override void Release()
    {
        foreach (BuildingButton button in _watched)
        {
            if (button.IsAlive)
            {
                button.Button.OnClick.RemoveListener(OnPressed);
            }
        }

        _watched.Clear();
    }
}
