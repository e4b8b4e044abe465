/*
 * Selects how a distance rule compares a candidate's distance with its limits, which themselves
 * count as passing.
 */
namespace Ovra.Island.Generation;

public enum DistanceType
{
    Inside = 0,
    Outside = 1,
    InsideRange = 2,
}
