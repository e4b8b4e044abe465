using System.Text.Json.Serialization;
using Ovra.Localization;

namespace Ovra;

/// <summary>The facades unlocked by completing one island, and the preference key that records the unlock.</summary>
public sealed class BuildingArtVariantUnlockBatch
{
    public int IslandIndex { get; set; }

    public string UnlockBatchPreference { get; set; } = string.Empty;

    [JsonConverter(typeof(LocalizedStringJsonConverter))]
    public LocalizedString UnlockText { get; set; }

    public BuildingArtVariantUnlock[] BuildingArtVariantUnlocks { get; set; } = [];
}
