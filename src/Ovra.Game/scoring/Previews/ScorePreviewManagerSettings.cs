using System.Numerics;
using System.Text.Json.Serialization;
using Ovra.Buildings;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.Scores;

/// <summary>The authored settings of the floating score previews.</summary>
public sealed class ScorePreviewManagerSettings : DataAsset
{
    /// <summary>Icon template; a plain icon object is made when none is authored.</summary>
    public Template? IconPreview { get; set; }

    /// <summary>Text template for scores of 0 or more; a plain text object is made when none is authored.</summary>
    public Template? ScorePreviewPrefabPositive { get; set; }

    /// <summary>Text template for negative scores.</summary>
    public Template? ScorePreviewPrefabNegative { get; set; }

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

    [JsonIgnore]
    public Sprite? IconNeighborly { get; set; }

    [JsonIgnore]
    public Sprite? IconCleanEnergy { get; set; }

    [JsonIgnore]
    public Sprite? IconSpirit { get; set; }

    [JsonIgnore]
    public Sprite? IconIncreaseAreaA { get; set; }

    [JsonIgnore]
    public Sprite? IconIncreaseAreaB { get; set; }

    [JsonIgnore]
    public Sprite? IconShrinkBuildingA { get; set; }

    [JsonIgnore]
    public Sprite? IconShrinkBuildingB { get; set; }

    [JsonIgnore]
    public Sprite? IconScoreMultiplierA { get; set; }

    [JsonIgnore]
    public Sprite? IconScoreMultiplierB { get; set; }

    [JsonIgnore]
    public Sprite? IconBloomingTreeA { get; set; }

    [JsonIgnore]
    public Sprite? IconBloomingTreeB { get; set; }

    [JsonIgnore]
    public Sprite? IconAllScoringA { get; set; }

    [JsonIgnore]
    public Sprite? IconAllScoringB { get; set; }

    public Vector2 IconOffsetIncreaseAreaA { get; set; } = new(-0.8f, -0.95f);

    public float IconScaleIncreaseAreaA { get; set; } = 1f;

    public Vector2 IconOffsetIncreaseAreaB { get; set; } = new(0.9f, 0.95f);

    public float IconScaleIncreaseAreaB { get; set; } = 1f;

    public Vector2 IconOffsetScoreMultipliesA { get; set; } = new(-0.8f, 1.2f);

    public float IconScaleScoreMultipliesA { get; set; } = 1f;

    public Vector2 IconOffsetScoreMultipliesB { get; set; } = new(1.3f, -1f);

    public float IconScaleScoreMultipliesB { get; set; } = 0.9f;

    public Vector2 IconOffsetShrinkBuildingA { get; set; } = new(0f, 0.95f);

    public float IconScaleShrinkBuildingA { get; set; } = 1f;

    public Vector2 IconOffsetShrinkBuildingB { get; set; } = new(0f, -0.95f);

    public float IconScaleShrinkBuildingB { get; set; } = 1f;

    public Vector2 IconAllScoringOffsetA { get; set; }

    public float IconAllScoringScaleA { get; set; } = 1f;

    public Vector2 IconAllScoringOffsetB { get; set; }

    public float IconAllScoringScaleB { get; set; } = 1f;

    /// <summary>Offset of a neighbour's modifier icon from its event position.</summary>
    public Vector3 IconOtherOffset { get; set; }

    public float IconOtherScale { get; set; } = 1f;

    /// <summary>Offset of the spirit icon on a neighbour number, in half-sizes of the text (x and y used).</summary>
    public Vector3 IconSpiritOffset { get; set; }

    public float IconSpiritScale { get; set; } = 1f;

    /// <summary>The first and second icon a modifier shows; either may be none.</summary>
    public (Sprite? First, Sprite? Second) GetIcons(ScorePreviewModifier modifier) => modifier switch
    {
        ScorePreviewModifier.CleanEnergy => (IconCleanEnergy, null),
        ScorePreviewModifier.Neighbourly => (IconNeighborly, null),
        ScorePreviewModifier.ShrinkBuilding => (IconShrinkBuildingA, IconShrinkBuildingB),
        ScorePreviewModifier.ScoreMultiplier => (IconScoreMultiplierA, IconScoreMultiplierB),
        ScorePreviewModifier.IncreaseArea => (IconIncreaseAreaA, IconIncreaseAreaB),
        ScorePreviewModifier.BloomingTree => (IconBloomingTreeA, IconBloomingTreeB),
        ScorePreviewModifier.AllScoring => (IconAllScoringA, IconAllScoringB),
        _ => (null, null),
    };

    /// <summary>Where a modifier's two icons sit on the total, in half-sizes of the text, and their scales.</summary>
    public (Vector2 OffsetA, Vector2 OffsetB, float ScaleA, float ScaleB) GetIconPlacement(ScorePreviewModifier modifier) => modifier switch
    {
        ScorePreviewModifier.ShrinkBuilding => (IconOffsetShrinkBuildingA, IconOffsetShrinkBuildingB, IconScaleShrinkBuildingA, IconScaleShrinkBuildingB),
        ScorePreviewModifier.ScoreMultiplier => (IconOffsetScoreMultipliesA, IconOffsetScoreMultipliesB, IconScaleScoreMultipliesA, IconScaleScoreMultipliesB),
        ScorePreviewModifier.IncreaseArea => (IconOffsetIncreaseAreaA, IconOffsetIncreaseAreaB, IconScaleIncreaseAreaA, IconScaleIncreaseAreaB),
        ScorePreviewModifier.AllScoring => (IconAllScoringOffsetA, IconAllScoringOffsetB, IconAllScoringScaleA, IconAllScoringScaleB),
        _ => (Vector2.Zero, Vector2.Zero, 1f, 1f),
    };
}
