namespace Ovra.UI.Tutorial;

/// <summary>The boon-pack button holds at least one pack.</summary>
public sealed class UnlockedBurnCardRequirement : ScriptableRequirement
{
    public override bool IsFullfilled() => TutorialGame.Toolbar is { BurnCardPackCount: > 0 };
}
