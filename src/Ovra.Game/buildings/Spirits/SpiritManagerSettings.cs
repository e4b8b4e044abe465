using System.Numerics;
using Ovra.Audio;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;

namespace Ovra.Buildings;

/// <summary>The authored settings of the spirits.</summary>
public sealed class SpiritManagerSettings : DataAsset
{
    /// <summary>The spirit's visual: a particle effect with a "Radius" property, an audio source and an orbiting part.</summary>
    public Template? SpiritArt { get; set; }

    /// <summary>A particle effect template played where a spirit is given to a tapped building.</summary>
    public Template? SpiritSpawnEffect { get; set; }

    public int SpiritScore { get; set; } = 3;

    public Curve SpeedMulCurve { get; set; } = Curve.Linear(0f, 0f, 1f, 1f);

    public Curve HeightCurve { get; set; } = new();

    public Vector3 BuildingBounceAmount { get; set; } = Vector3.One;

    public bool BounceOnPlacement { get; set; } = true;

    public bool BounceOnMove { get; set; }

    public AudioReference? AudioScore { get; set; }

    public AudioReference? AudioTravel { get; set; }

    public AudioReference? AudioMoveToNextBuilding { get; set; }

    public AudioReference? AudioRandomAudio { get; set; }

    public Vector2 RandomAudioTime { get; set; } = new(8f, 20f);
}
