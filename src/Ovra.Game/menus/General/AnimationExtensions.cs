using Ovra.Engine.UI;

namespace Ovra.UI.General;

public static class AnimationExtensions
{
    private static readonly string[] ButtonFlags = { "Disabled", "Selected", "Normal", "Hover", "HoverSelected" };

    /// <summary>Clears the five button flags in a fixed order, then sets the named one.</summary>
    public static void SetSingleBool(UiAnimator animator, string name)
    {
        foreach (var flag in ButtonFlags)
        {
            animator.SetBool(flag, false);
        }

        animator.SetBool(name, true);
    }
}
