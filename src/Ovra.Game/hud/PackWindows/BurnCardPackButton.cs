using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.UI.General;

namespace Ovra.UI.PackWindows;

/// <summary>One slot of the boon-pack window: the pack's name, its first card's description, its card count and its preview.</summary>
public sealed class BurnCardPackButton
{
    public SceneObject? Parent { get; set; }

    public Label? NameText { get; set; }

    public StationButton? Button { get; set; }

    public SceneObject? NumPacksContainer { get; set; }

    public Label? NumPacksText { get; set; }

    public Label? DescriptionText { get; set; }

    public SceneObject? TwitchPercentContainer { get; set; }

    public Label? TwitchPercentText { get; set; }
}
