using Ovra.Core.ManagerSystem;
using Ovra.Scores;

namespace Ovra.UI.Tutorial;

/// <summary>The global score rose above what it was when tracking began.</summary>
public sealed class IncreaseScoreRequirement : ScriptableRequirement
{
    private int _initialScore;

    public override void BeginTracking() => _initialScore = Score();

    public override void ResetTracking() => _initialScore = 0;

    public override bool IsFullfilled() => Score() > _initialScore;

    private static int Score() => RootManager.HasInstance ? RootManager.FindManager<ScoreManager>()?.CurrentGlobalScore ?? 0 : 0;
}
