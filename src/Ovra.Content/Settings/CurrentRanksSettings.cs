using Ovra.Engine.Assets;

namespace Ovra.Content.Settings;

/// <summary>The ranks panel's count-up, in seconds of real time.</summary>
public sealed class CurrentRanksSettings : DataAsset
{
    public float HighscoreAnimationStartDelay = 0.5f;

    public float HighscoreAnimationCountDuration = 1.5f;
}
