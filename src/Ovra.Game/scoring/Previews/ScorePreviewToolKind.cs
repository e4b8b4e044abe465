namespace Ovra.Scores;

/// <summary>What kind of tool the score previews are drawn for.</summary>
public enum ScorePreviewToolKind
{
    None = 0,
    Building = 1,
    Pick = 2,
    BloomingTrees = 3,
}
