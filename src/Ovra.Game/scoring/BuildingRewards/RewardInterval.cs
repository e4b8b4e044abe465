namespace Ovra.BuildingRewards;

/// <summary>On which building-pack levels a special island reward is given.</summary>
public enum RewardInterval
{
    Every = 0,
    Even = 1,
    Odd = 2,
}
