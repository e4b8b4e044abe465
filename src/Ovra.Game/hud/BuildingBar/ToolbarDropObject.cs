using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.BuildingBar;

/// <summary>The icon that falls into a toolbar button.</summary>
public sealed class ToolbarDropObject : Component
{
    public Image? Icon;

    /// <summary>Optional.</summary>
    public Image? MaskIcon;
}
