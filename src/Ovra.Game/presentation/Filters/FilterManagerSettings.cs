using System.Text.Json.Serialization;
using Ovra.Engine.Assets;
using Ovra.Engine.Rendering;
using Ovra.Localization;

namespace Ovra.FX;

/// <summary>The photo filters in the order the photo page lists them, and the renderer data whose features form them.</summary>
public sealed class FilterManagerSettings : DataAsset
{
    public FilterInfo[] FilterNames { get; set; } = Array.Empty<FilterInfo>();

    /// <summary>Filled from the quality levels when the scene is made.</summary>
    [JsonIgnore]
    public RendererData[] RenderData { get; set; } = Array.Empty<RendererData>();

    /// <summary>One photo filter: the renderer features of this name, the name shown, and its time-of-day and water overrides.</summary>
    public sealed record FilterInfo
    {
        public string Name { get; set; } = string.Empty;

        public LocalizedString LocalizedName { get; set; }

        public bool OverrideTimeOfDay { get; set; }

        public float TimeOfDay { get; set; }

        /// <summary>The water material while the filter is on; none means the biome's default water.</summary>
        [JsonIgnore]
        public Material? OverrideWaterMaterial { get; set; }
    }
}
