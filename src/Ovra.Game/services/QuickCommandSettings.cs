using Ovra.Engine.Assets;
using Ovra.Engine.Input;

namespace Ovra.Debugging;

/// <summary>
/// Console commands bound to a pair of keys or gamepad buttons. The game scene holds the asset for console builds;
/// nothing in the game reads the shortcuts.
/// </summary>
public sealed class QuickCommandSettings : DataAsset
{
    public List<QuickCommandKeyboard> QuickCommandsKeyboard = new();
    public List<QuickCommandGamepad> QuickCommandsGamepad = new();

    /// <summary>A command run by holding <see cref="FirstKey"/> and pressing <see cref="Key"/>.</summary>
    public sealed class QuickCommandKeyboard
    {
        public Key FirstKey;
        public Key Key;
        public string Command = string.Empty;
    }

    /// <summary>A command run by holding <see cref="FirstKey"/> and pressing <see cref="Key"/> on a gamepad.</summary>
    public sealed class QuickCommandGamepad
    {
        public GamepadButton FirstKey;
        public GamepadButton Key;
        public string Command = string.Empty;
    }
}
