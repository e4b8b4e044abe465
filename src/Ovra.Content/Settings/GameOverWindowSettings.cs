using Ovra.Engine.Assets;

namespace Ovra.Content.Settings;

/// <summary>The game-over window's timings, in seconds of real time.</summary>
public sealed class GameOverWindowSettings : DataAsset
{
    /// <summary>How long the final score takes to count up.</summary>
    public float ScoreAnimationTime = 2f;

    /// <summary>The pause before the count-up starts.</summary>
    public float DelayBeforeScoreAnimation = 0.5f;

    /// <summary>How long each rank layout stays before the next.</summary>
    public float RankDisplayTime = 4f;

    /// <summary>How long a rank state takes to fade in or out.</summary>
    public float LeaderboardFadeTime = 0.3f;
}
