namespace Ovra.Island.Generation;

/// <summary>One distance rule against the copies of another generator of the same level, named by its object name.</summary>
public struct IslandDistanceLimit
{
    public DistanceType DistanceType;
    public float Distance;
    public float DistanceExtra;
    public string TargetIslandName;

    /// <summary>Bound to the generator of that name when the level starts generating.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public IslandGeneration? TargetIsland;
}
