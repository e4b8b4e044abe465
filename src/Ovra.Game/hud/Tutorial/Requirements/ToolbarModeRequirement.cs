namespace Ovra.UI.Tutorial;

/// <summary>The main toolbar shows its buildings, or its boon cards.</summary>
public sealed class ToolbarModeRequirement : ScriptableRequirement
{
    public enum ToolbarMode
    {
        Building = 0,
        BurnCard = 1,
    }

    public ToolbarMode Mode { get; set; }

    public override bool IsFullfilled() => TutorialGame.Toolbar is { } toolbar && toolbar.IsInBuildingMode == (Mode == ToolbarMode.Building);
}
