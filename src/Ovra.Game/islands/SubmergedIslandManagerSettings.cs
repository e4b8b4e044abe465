namespace Ovra.Island;

/// <summary>The authored settings of the submerged-island manager.</summary>
public sealed class SubmergedIslandManagerSettings
{
}
