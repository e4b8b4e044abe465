/*
 * Holds three plain values without checking them; being a struct, it is copied on assignment, so
 * changing a copy leaves the stored entry alone.
 */
namespace Ovra.Island.Generation;

/// <summary>One island played earlier in the run.</summary>
public struct PreviusLevelInfo
{
    public int LevelID;
    public int LevelIndexType;
    public BiomeType BiomeType;

    public PreviusLevelInfo(int levelId, int levelIndexType, BiomeType biomeType)
    {
        LevelID = levelId;
        LevelIndexType = levelIndexType;
        BiomeType = biomeType;
    }
}
