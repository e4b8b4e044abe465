using Ovra.Core.ManagerSystem;
using Ovra.Scores;

namespace Ovra.UI.Tutorial;

/// <summary>Travel to the next island is possible.</summary>
public sealed class UnlockedNextIslandRequirement : ScriptableRequirement
{
    public override bool IsFullfilled() => RootManager.HasInstance && RootManager.FindManager<ScoreManager>() is { CanTravelToNextIsland: true };
}
