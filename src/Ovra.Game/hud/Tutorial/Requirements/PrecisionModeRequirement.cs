namespace Ovra.UI.Tutorial;

/// <summary>The building tool's precision mode is on, or off (also while no building tool is active).</summary>
public sealed class PrecisionModeRequirement : ScriptableRequirement
{
    public enum PrecisionModeState
    {
        On = 0,
        Off = 1,
    }

    public PrecisionModeState PrecisionModeCheck { get; set; }

    public override bool IsFullfilled() => (TutorialGame.ActiveBuildingTool is { InPrecisionMode: true }) == (PrecisionModeCheck == PrecisionModeState.On);
}
