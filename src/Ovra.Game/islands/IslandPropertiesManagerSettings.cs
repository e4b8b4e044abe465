namespace Ovra.Island;

/// <summary>The authored settings of the island-properties manager.</summary>
public sealed class IslandPropertiesManagerSettings
{
    /// <summary>Added to the score taken back when an undo on an Aurora island also returns a boon card.</summary>
    public int AuroraScore { get; set; }
}
