using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;

namespace Ovra.UI.Prompts;

/// <summary>A yes/no question; with a controller, "Cancel" answers no.</summary>
public sealed class OptionsPrompt : UIPrompt
{
    public Action? OnYesClicked { get; private set; }

    public Action? OnNoClicked { get; private set; }

    public void SetAndShow(string message, Action? onYes, Action? onNo)
    {
        Open(message, true, null);
        OnYesClicked = onYes;
        OnNoClicked = onNo;
    }

    /// <summary>Bound to the yes button.</summary>
    public void OnYes()
    {
        Close();
        OnYesClicked?.Invoke();
    }

    /// <summary>Bound to the no button.</summary>
    public void OnNo()
    {
        Close();
        OnNoClicked?.Invoke();
    }

    public override void UpdatePrompt()
    {
        if (Content != null && Content.Enabled && InputManager.UsingController()
            && RootManager.GetManager<InputManager>().GetButtonDown(GameInputActions.CANCEL))
        {
            OnNo();
        }
    }
}
