namespace Ovra.UI.Tutorial;

/// <summary>The main toolbar holds at least one building button.</summary>
public sealed class HaveBuildingsToPlaceRequirement : ScriptableRequirement
{
    public override bool IsFullfilled() => TutorialGame.Toolbar is { BuildingButtons.Count: > 0 };
}
