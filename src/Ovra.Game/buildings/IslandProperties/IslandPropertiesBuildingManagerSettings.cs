using Ovra.Audio;
using Ovra.BurnCards;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;

namespace Ovra.Buildings;

/// <summary>The authored settings of the leyline and the sacred rocks.</summary>
public sealed class IslandPropertiesBuildingManagerSettings : DataAsset
{
    public BuildingSetting? LaylineBuilding { get; set; }

    public int BaseLaylineScoreLimit { get; set; } = 100;

    public int LimitLevelIncrease { get; set; } = 50;

    /// <summary>The boon cards each leyline reward grants; empty grants none.</summary>
    public List<BurnCard> LeylineBurnCardReward { get; set; } = new();

    public int LeylineArtParts { get; set; } = 13;

    /// <summary>A particle effect template played when a leyline reward starts.</summary>
    public Template? LeylineRewardFX { get; set; }

    public float LeylineRewardCooldown { get; set; } = 0.5f;

    public Curve LeylineAnimBounceCurve { get; set; } = new();

    public Curve LeylineAnimRotationCurve { get; set; } = new();

    public AudioReference? SfxLeylineGainScore { get; set; }

    public AudioReference? SfxLeylineLoseScore { get; set; }

    public AudioReference? SfxLeylineActivated { get; set; }

    /// <summary>Seconds between the start of a reward's effect and its boon cards.</summary>
    public float LeylineRewardDelay { get; set; } = 1f;

    public BuildingSetting? SacredRockBuilding { get; set; }

    /// <summary>A particle effect template played where a rock gains score.</summary>
    public Template? SacredRockGainScoreFX { get; set; }

    public int SacredRockScoreLimit { get; set; } = 100;

    public int SacredRockReward { get; set; } = 50;

    /// <summary>The break-apart template; its root carries a <see cref="FX.Buildings.SacredRockExplode"/>.</summary>
    public Template? SacredRockExplode { get; set; }

    public float SacredRockExplodeDelay { get; set; } = 1f;

    public float SacredRockBounceModifier { get; set; } = 0.1f;

    public AudioReference? SfxSacredGainScore { get; set; }

    public AudioReference? SfxSacredLoseScore { get; set; }

    public AudioReference? SfxSacredActivated { get; set; }

    public AudioReference? SfxSacredGlow { get; set; }
}
