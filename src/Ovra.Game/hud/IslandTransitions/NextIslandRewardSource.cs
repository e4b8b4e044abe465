using Ovra.BuildingRewards;
using Ovra.Island.Generation;

namespace Ovra.UI.IslandTransitions;

/// <summary>
/// What the next-island window asks of the reward managers: an expansion pack for a candidate, a boon pack
/// instead, the rerolls and bargains, and the grant of the picked reward.
/// </summary>
public static class NextIslandRewardSource
{
    public static int NumRerolls => 0;

    public static int NumBargains => 0;

    public static void ModifyRerolls(int amount)
    {
    }

    public static void ModifyBargains(int amount)
    {
    }

    /// <summary>An expansion pack for the candidate that is not <paramref name="ignored"/>, marked so a reroll does not offer it again.</summary>
    public static BuildingPack? GetExpansionPack(LevelGeneration level, BuildingPack? ignored, BiomeType biome, int islandIndex) => null;

    public static PackReward DrawBoonPack(LevelGeneration level, PackReward? blacklisted) => PackReward.None;

    public static void Grant(PackReward reward)
    {
    }

    public static void ClearRerolled()
    {
    }
}
