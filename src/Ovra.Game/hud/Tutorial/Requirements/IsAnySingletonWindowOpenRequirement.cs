/*
 * Compares whether a singleton window is open with the state asked for; with no active UI manager
 * none counts as open, so NoneOpen holds.
 */
using Ovra.UI.General;

namespace Ovra.UI.Tutorial;

/// <summary>Some modal window is open, or none is.</summary>
public sealed class IsAnySingletonWindowOpenRequirement : ScriptableRequirement
{
    public enum WindowStateRequirement
    {
        AnyOpen = 0,
        NoneOpen = 1,
    }

    public WindowStateRequirement CheckState { get; set; }

    public override bool IsFullfilled() => (UIManager.Active?.AnySingletonWindowOpen ?? false) == (CheckState == WindowStateRequirement.AnyOpen);
}
