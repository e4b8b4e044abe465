using System.Numerics;

namespace Ovra.Island.Generation;

/// <summary>A disc that later scatter candidates must keep out of.</summary>
public sealed class BlockerAsset
{
    public Vector3 Position;
    public float Range;
}
