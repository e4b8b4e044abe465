namespace Ovra.UI;

/// <summary>
/// What game code outside the interface asks of the interface manager. The interface manager registers itself as
/// <see cref="Current"/>; while none is registered only the main menu and the loading screen count as blockers,
/// and messages go to the log.
/// </summary>
public interface IUserInterfaceView
{
    static IUserInterfaceView? Current { get; set; }

    /// <summary>A prompt, a modal window, the main menu or the loading screen is open.</summary>
    bool AnyGameplayBlockerOpen { get; }

    /// <summary>Shows the one-button message prompt; <paramref name="onOk"/> runs when the player confirms it.</summary>
    void ShowMessage(string message, Action onOk);
}
