namespace Ovra.Island.Generation;

/// <summary>One island index of a run: its level pool, score target and boon cards.</summary>
public sealed class LevelSettings
{
    public LevelCollection? Collection { get; set; }

    public int ScoreToComplete { get; set; }

    public int ModifyScoreToCompleteForOverscore { get; set; }

    public int NumBurnCards { get; set; }

    public int ModifyBurnCardsPerOverscoreLoop { get; set; }
}
