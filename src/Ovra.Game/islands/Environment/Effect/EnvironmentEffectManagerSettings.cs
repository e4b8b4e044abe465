using System.Text.Json.Serialization;
using Ovra.Audio;
using Ovra.Engine.Assets;
using Ovra.Engine.Rendering;

namespace Ovra.Environment.Effect;

/// <summary>The authored settings of the surface effects, the bounce sound and the water looks.</summary>
public sealed class EnvironmentEffectManagerSettings : DataAsset
{
    public List<EnvironmentEffect> EnvironmentEffects { get; set; } = new();

    /// <summary>Grass steeper than this many degrees answers as rock.</summary>
    public float AngleIsRock { get; set; } = 5f;

    /// <summary>A press whose camera moved this far is a drag, not a tap.</summary>
    public float CameraMovedDistanceNoEffect { get; set; } = 5f;

    public AudioReference? BounceEffectAduioReference { get; set; }

    // The water looks are made by the content's code, not read from its files.
    [JsonIgnore]
    public Material? BaseWaterMaterial { get; set; }

    [JsonIgnore]
    public Material? LavaMaterial { get; set; }

    [JsonIgnore]
    public Material? LuminescentWaterMaterial { get; set; }
}
