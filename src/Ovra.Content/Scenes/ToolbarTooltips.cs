using Ovra.UI.General;
using Ovra.UI.Tooltips;

namespace Ovra.Content.Scenes;

/// <summary>The toolbar's tooltips as built, with the building tooltip's place button for the toolbar to bind.</summary>
public sealed record ToolbarTooltips(BuildingTooltip BuildingTooltip, BasicToolbarTooltip BasicTooltip, StationButton PlaceButton);
