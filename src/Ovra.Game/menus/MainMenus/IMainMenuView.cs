namespace Ovra.UI.MainMenus;

/// <summary>
/// What the game world reads of the main menu each frame. The menu registers itself as <see cref="Current"/> and
/// clears it when it goes; while none is registered the menu counts as closed with no page open.
/// </summary>
public interface IMainMenuView
{
    static IMainMenuView? Current { get; set; }

    bool IsOpen { get; }

    /// <summary>True while the photo mode hides the interface for a picture.</summary>
    bool TakingPhoto { get; }

    bool TryGetOpenedPageType(out MenuPageType page);
}
