/*
 * Holds plain settings without logic; a new instance is not submerged and has five steps.
 */
namespace Ovra.Island.Generation;

/// <summary>A generator's rising-island settings.</summary>
public sealed class Submerge
{
    public bool Submerged;
    public int Steps = 5;
    public int DelaySteps;
    public float StartY;
}
