using System.Text.Json.Serialization;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;

namespace Ovra.Tools;

/// <summary>The layer mask with which touch input picks buildings, and the on-screen controls' template.</summary>
public sealed class BuildingToolMobileControlsManagerSettings : DataAsset
{
    [JsonInclude]
    public int buildingToolCollisionMask;

    /// <summary>The on-screen controls; no path of this build instantiates them.</summary>
    [JsonIgnore]
    public SceneObject? MobileControlsPrefab { get; set; }
}
