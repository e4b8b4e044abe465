using System.Text.Json.Serialization;
using Ovra.Engine.Assets;
using Ovra.Engine.Input;

namespace Ovra.UI.ButtonPrompts;

/// <summary>The gamepad hotkeys with their glyphs and the placeholder words of the localized texts.</summary>
public sealed class ButtonPromptManagerSettings : DataAsset
{
    /// <summary>The game's input actions; the game scene hands over the asset the input manager reads.</summary>
    [JsonIgnore]
    public InputActionAsset? InputActions { get; set; }

    public HotkeyInfo[] HotkeysInfo { get; set; } = [];

    public TextMeshProInputAction[] TextInputActions { get; set; } = [];
}
