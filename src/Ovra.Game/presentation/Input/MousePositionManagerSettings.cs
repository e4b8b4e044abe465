using Ovra.Engine.Assets;

namespace Ovra.Core.Input;

/// <summary>What the pointer ray may hit, and the rule that keeps a hit on a high surface while the pointer barely moves.</summary>
public sealed class MousePositionManagerSettings : DataAsset
{
    /// <summary>Layers the pointer ray may hit.</summary>
    public int CollisionMask;

    public bool UseScreenSpaceSnapping = true;

    /// <summary>World units: a lower hit at least this far from the kept one may be refused.</summary>
    public float ScreenSpaceSnappingWorldLimit = 15f;

    /// <summary>Fraction of the screen, per axis: pointer movement below it refuses such a drop.</summary>
    public float ScreenSpaceSnappingScreenLimit = 0.05f;
}
