using Ovra.UI.General;

namespace Ovra.UI.Tutorial;

/// <summary>Suspends (true) or resumes gamepad navigation of the interface.</summary>
public sealed class EnableDisableGamepadNavigationAction : ScriptableAction
{
    public bool Enable { get; set; }

    public override void Invoke() => UIManager.FreezeGamepadNavigation = Enable;
}
