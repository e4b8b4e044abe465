namespace Ovra.UI.General;

/// <summary>
/// What the interface reads of the loading screen. The loading screen registers itself as <see cref="Current"/> and
/// clears it when it goes; while none is registered no loading screen counts as showing.
/// </summary>
public interface ILoadingScreenView
{
    static ILoadingScreenView? Current { get; set; }

    /// <summary>True while the loading screen is shown (travel, game start).</summary>
    bool IsActive { get; }
}
