namespace Ovra.Buildings;

/// <summary>The boon card shaping a score preview.</summary>
public enum ScorePreviewModifier
{
    None = 0,
    CleanEnergy = 1,
    Neighbourly = 2,
    ShrinkBuilding = 3,
    ScoreMultiplier = 4,
    IncreaseArea = 5,
    BloomingTree = 6,
    AllScoring = 7,
}
