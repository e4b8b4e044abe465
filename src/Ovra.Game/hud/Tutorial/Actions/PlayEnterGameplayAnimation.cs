/*
 * Passes the delay to the tutorial manager's transition to gameplay and discards what that call
 * returns; with no root manager or tutorial manager, nothing happens.
 */
using Ovra.Core.ManagerSystem;

namespace Ovra.UI.Tutorial;

/// <summary>Reveals the held-back gameplay interface after a delay.</summary>
public sealed class PlayEnterGameplayAnimation : ScriptableAction
{
    /// <summary>Seconds.</summary>
    public float Delay { get; set; }

    public override void Invoke()
    {
        if (RootManager.HasInstance && RootManager.FindManager<TutorialManager>() is { } tutorial)
        {
            _ = tutorial.TransitionToGameplay(Delay);
        }
    }
}
