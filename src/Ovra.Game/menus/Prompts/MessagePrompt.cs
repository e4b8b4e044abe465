namespace Ovra.UI.Prompts;

/// <summary>A message with one OK button.</summary>
public sealed class MessagePrompt : UIPrompt
{
    public Action? OnOkClicked { get; private set; }

    public void SetAndShow(string message, Action? onOk)
    {
        Open(message, true, null);
        OnOkClicked = onOk;
    }

    /// <summary>Bound to the OK button.</summary>
    public void OnOk()
    {
        Close();
        OnOkClicked?.Invoke();
    }

    public override void UpdatePrompt()
    {
    }
}
