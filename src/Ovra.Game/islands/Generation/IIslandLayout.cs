using System.Numerics;
using Ovra.Engine;

namespace Ovra.Island.Generation;

/// <summary>
/// Where the current island lies, as the camera needs it when the island view starts. The manager that builds
/// islands implements it and is found among the game's managers.
/// </summary>
public interface IIslandLayout
{
    /// <summary>The point the view starts looking at.</summary>
    Vector3 StartPosition { get; }

    /// <summary>The island's map bounds; the look point stays inside their x and z range.</summary>
    Bounds MapBounds { get; }
}
