/*
 * Holds one extra tooltip line; the text goes through its own JSON converter, while both sprites
 * stay out of JSON and are null until code assigns them.
 */
using System.Text.Json.Serialization;
using Ovra.Engine.UI;
using Ovra.Localization;

namespace Ovra.Buildings;

/// <summary>An extra line of a building type's tooltip.</summary>
public sealed class SpecialTooltipEntry
{
    [JsonConverter(typeof(LocalizedStringJsonConverter))]
    public LocalizedString TextEntryLocalizedString { get; set; }

    [JsonIgnore]
    public Sprite? Icon { get; set; }

    [JsonIgnore]
    public Sprite? Mask { get; set; }

    public int DisplayScore { get; set; }
}
