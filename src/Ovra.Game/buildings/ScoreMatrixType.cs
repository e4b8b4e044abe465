namespace Ovra.Buildings;

/// <summary>How a score matrix entry counts a neighbour.</summary>
public enum ScoreMatrixType
{
    InRange = 0,
    LineOfSight = 1,
    DistancePreferClose = 2,
    DistancePreferFar = 3,
    LineOfSightPreferClose = 4,
    LineOfSightPreferFar = 5,
}
