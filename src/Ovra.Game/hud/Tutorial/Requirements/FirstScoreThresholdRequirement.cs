using Ovra.Core.ManagerSystem;
using Ovra.Scores;

namespace Ovra.UI.Tutorial;

/// <summary>The first building pack has been earned.</summary>
public sealed class FirstScoreThresholdRequirement : ScriptableRequirement
{
    public override bool IsFullfilled() => RootManager.HasInstance && RootManager.FindManager<ScoreManager>() is { PackLevel: > 0 };
}
