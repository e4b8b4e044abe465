namespace Ovra.Buildings;

/// <summary>
/// What the scoring asks of the spirit manager. That manager implements it and is found among the game's managers;
/// with none registered no building carries a spirit.
/// </summary>
public interface ISpiritScoring
{
    /// <summary>The bonus a placement collects with a spirit.</summary>
    int SpiritScore { get; }

    bool HaveSpirit(Building building);
}
