using Ovra.Engine;
using Ovra.Engine.Assets;

namespace Ovra.Scores;

/// <summary>The authored settings of the floating score previews.</summary>
public sealed class ScorePreviewManagerSettings : DataAsset
{
    /// <summary>Upward offset of a neighbour number from its event position.</summary>
    public float OffsetFromCenterPosition { get; set; }

    /// <summary>Upward offset of totals, special scores and modifier icons.</summary>
    public float OffsetFromTopPosition { get; set; }

    /// <summary>Height used when the held building has no collider.</summary>
    public float DefaultBuildingHeight { get; set; } = 5f;

    public float FontSizeMainBuilding { get; set; } = 24f;

    public float FontSizeSubBuilding { get; set; } = 18f;

    public Color UnplacableScorePreviewTint { get; set; } = new(1f, 0.3f, 0.3f, 1f);

    public Color NegativeScoreIconTint { get; set; } = new(1f, 0.3f, 0.3f, 1f);
}
