namespace Ovra.Scores;

/// <summary>
/// What ending and resuming a game asks of the main menu and its root page. The menu registers itself as
/// <see cref="Current"/>; while none is registered game over only sets the flags.
/// </summary>
public interface IGameOverMenu
{
    static IGameOverMenu? Current { get; set; }

    /// <summary>The root page shows its game-over view the next time it opens.</summary>
    void SetGameOverDirty();

    /// <summary>The open root page switches to its game-over view.</summary>
    void OpenGameOver();

    /// <summary>Opens the closed menu with the focus on the game-over view.</summary>
    void OpenMenuOnGameOver();

    void DisableContinue();

    /// <summary>The root page leaves its game-over view.</summary>
    void RecoverFromGameOver();
}
