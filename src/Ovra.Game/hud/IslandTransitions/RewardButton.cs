/*
 * Groups the widget references that make up one candidate's entry, with no logic of its own. Each
 * reference can be set from outside, starts as null and may stay so, which means that code reading
 * one has to cope with its absence.
 */
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.UI.General;

namespace Ovra.UI.IslandTransitions;

/// <summary>The widgets of one candidate island in the next-island window.</summary>
public sealed class RewardButton
{
    public Image? IslandIcon { get; set; }

    public SceneObject? IslandPropertyIconContainer { get; set; }

    public Image? IslandPropertyIcon { get; set; }

    public Label? IslandHeaderText { get; set; }

    public Label? IslandDescText { get; set; }

    public Image? PackIcon { get; set; }

    public Label? PackHeaderText { get; set; }

    public Label? PackDescText { get; set; }

    public StationButton? Button { get; set; }

    public SceneObject? BurnCardAmountParent { get; set; }

    public Label? BurnCardAmountText { get; set; }

    public SceneObject? TwitchPercentContainer { get; set; }

    public Label? TwitchPercentText { get; set; }
}
