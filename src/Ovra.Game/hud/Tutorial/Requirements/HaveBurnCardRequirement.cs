namespace Ovra.UI.Tutorial;

/// <summary>The main toolbar holds at least one boon-card button.</summary>
public sealed class HaveBurnCardRequirement : ScriptableRequirement
{
    public override bool IsFullfilled() => TutorialGame.Toolbar is { BurnCardButtons.Count: > 0 };
}
