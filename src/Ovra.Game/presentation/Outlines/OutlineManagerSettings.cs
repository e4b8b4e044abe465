using System.Text.Json.Serialization;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Rendering;

namespace Ovra.Core.Rendering;

/// <summary>The authored look of the building outlines.</summary>
public sealed class OutlineManagerSettings : DataAsset
{
    /// <summary>Selects the second silhouette pass of the outline shader.</summary>
    public bool AltOutlineMode { get; set; }

    public float OutlineWidth { get; set; }

    public Color ColorNeutral { get; set; }

    public Color ColorNeutralError { get; set; }

    public Color ColorPositive { get; set; }

    public Color ColorNegative { get; set; }

    [JsonIgnore]
    public Material? FastMaterial { get; set; }

    [JsonIgnore]
    public Material? FastMaterialFoliage { get; set; }
}
