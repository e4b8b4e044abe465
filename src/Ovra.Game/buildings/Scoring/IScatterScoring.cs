namespace Ovra.Buildings;

/// <summary>A placement rule whose placement scores the meadow buildings it scatters.</summary>
public interface IScatterScoring
{
    int GetScore(BuildingSetting type);
}
