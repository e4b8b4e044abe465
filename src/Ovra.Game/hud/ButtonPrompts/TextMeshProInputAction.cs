using System.Text.Json.Serialization;

namespace Ovra.UI.ButtonPrompts;

/// <summary>
/// One placeholder word of the localized texts: the keyboard binding it names (a key of the display-text table) and
/// the inline glyph sprite of each gamepad style.
/// </summary>
public sealed class TextMeshProInputAction
{
    public string Key { get; set; } = string.Empty;

    [JsonPropertyName("pcInputAction")]
    public string PCInputAction { get; set; } = string.Empty;

    public string XboxTMPSpriteName { get; set; } = string.Empty;

    public string PlaystationTMPSpriteName { get; set; } = string.Empty;

    public string SwitchTMPSpriteName { get; set; } = string.Empty;
}
