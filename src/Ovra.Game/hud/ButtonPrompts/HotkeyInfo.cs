using System.Text.Json.Serialization;
using Ovra.Engine.UI;

namespace Ovra.UI.ButtonPrompts;

/// <summary>One gamepad button: the input action it triggers and its glyph in each of the three styles.</summary>
public sealed class HotkeyInfo
{
    public HotkeyButton Button { get; set; }

    public string InputAction { get; set; } = string.Empty;

    [JsonIgnore]
    public Sprite? XboxSprite { get; set; }

    [JsonIgnore]
    public Sprite? PlaystationSprite { get; set; }

    [JsonIgnore]
    public Sprite? SwitchSprite { get; set; }

    /// <summary>The glyph of the style the player chose: 0 Xbox, 1 PlayStation, anything else Switch.</summary>
    public Sprite? GetSprite() => ButtonPromptManager.HotkeyStyle switch
    {
        0 => XboxSprite,
        1 => PlaystationSprite,
        _ => SwitchSprite,
    };
}
