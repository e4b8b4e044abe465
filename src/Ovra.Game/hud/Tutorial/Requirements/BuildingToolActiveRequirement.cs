namespace Ovra.UI.Tutorial;

/// <summary>On: a building tool is active. Off: no tool, or a tool of another kind, is active.</summary>
public sealed class BuildingToolActiveRequirement : ScriptableRequirement
{
    public bool CheckIsOn { get; set; }

    public override bool IsFullfilled() => (TutorialGame.ActiveBuildingTool != null) == CheckIsOn;
}
