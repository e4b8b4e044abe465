using Ovra.Audio;
using Ovra.Core.GameObjectLinking;
using Ovra.Engine.Assets;

namespace Ovra.Scores;

/// <summary>The authored settings of the score manager: pack thresholds, the trading-post cap, display links and sounds.</summary>
public sealed class ScoreManagerSettings : DataAsset
{
    /// <summary>The smallest pack target; a smaller one would hand out packs without end.</summary>
    public const int MIN_PACK_TARGET = 5;

    /// <summary>Pack score needed per pack level; at least one entry, each a multiple of 5.</summary>
    public List<int> TargetPackThresholds { get; set; } = new();

    /// <summary>Increase per pack level beyond the list.</summary>
    public int TargetPackThresholdMultiplierPerPackAfterList { get; set; }

    public int MaxTradingPostScore { get; set; } = 50;

    public ScriptableGameObjectLink? IslandScoreUILink { get; set; }

    public ScriptableGameObjectLink? GlobalAndPackScoreUILink { get; set; }

    /// <summary>Where a lone boon pack sits on the island or loop.</summary>
    public float OnOneBurnCardIslandRewardFraction { get; set; }

    /// <summary>An earned building pack while the toolbar already holds one.</summary>
    public AudioReference? GetPackAudio { get; set; }

    /// <summary>An earned building pack while the toolbar holds none.</summary>
    public AudioReference? GetPackAudioFirst { get; set; }

    public AudioReference? GetBurnCardAudio { get; set; }

    public AudioReference? NextIslandUnlockAudio { get; set; }

    public AudioReference? GameOverAudio { get; set; }

    /// <summary>
    /// The pack target of a pack level: the list entry (the last one past the end), plus the multiplier for each
    /// level beyond the list, rounded down to a multiple of 5 and never below 5.
    /// </summary>
    public int PackTarget(int level)
    {
        if (TargetPackThresholds.Count == 0)
        {
            throw new InvalidOperationException("ScoreManagerSettings has no TargetPackThresholds.");
        }

        int count = TargetPackThresholds.Count;
        int raw = TargetPackThresholds[Math.Clamp(level, 0, count - 1)];
        if (level > count)
        {
            raw += (level - count) * TargetPackThresholdMultiplierPerPackAfterList;
        }

        return Math.Max(MIN_PACK_TARGET, raw / MIN_PACK_TARGET * MIN_PACK_TARGET);
    }
}
