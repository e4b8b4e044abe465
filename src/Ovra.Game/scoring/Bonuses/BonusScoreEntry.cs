namespace Ovra.Scores.Bonus;

/// <summary>One line of the island bonus window.</summary>
public readonly record struct BonusScoreEntry(int Score, float Modifier, string Name)
{
    public bool IsModifier => Modifier > 0f;
}
