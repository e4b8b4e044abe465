using System.Numerics;

namespace Ovra.Buildings;

/// <summary>What the scoring asks of a wall's art: found on the art root of a wall building or preview.</summary>
public interface IWallScoring
{
    /// <summary>The building at the wall's gate, when the wall has one.</summary>
    Building? GateBuilding { get; }

    /// <summary>The wall's score for a placement of <paramref name="type"/>.</summary>
    int GetScore(BuildingSetting type);

    Vector3 ClosestPointOnWall(Vector3 position);
}
