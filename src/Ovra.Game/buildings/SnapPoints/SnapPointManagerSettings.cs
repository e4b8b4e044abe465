using Ovra.Core.AssetManagement;

namespace Ovra.Buildings;

/// <summary>The authored snap sizes and collider shrink amounts of the snap-point index.</summary>
public sealed class SnapPointManagerSettings : ScriptableObjectWithGuid
{
    /// <summary>Snap size with pointer input, and the half-size of a registered point's square.</summary>
    public float SizeKeyboard { get; set; } = 0.5f;

    public float SizeController { get; set; } = 0.5f;

    /// <summary>How much a building spawned by the default placement narrows its box colliders.</summary>
    public float ColliderShrinkAmount { get; set; } = 0.5f;

    /// <summary>How much the overlap rule narrows the preview's boxes while enough snap points line up.</summary>
    public float ColliderShrinkAmountPlacement { get; set; }
}
