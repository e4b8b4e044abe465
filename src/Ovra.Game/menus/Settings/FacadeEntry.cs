using Ovra.Buildings;
using Ovra.UI.General;

namespace Ovra.UI.MainMenus;

/// <summary>One building type on the facade section: the preference that unlocks its facades and its style carousel.</summary>
public sealed class FacadeEntry
{
    public string UnlockedPrefs = string.Empty;
    public BuildingSetting? building;
    public StationCarousel? Carousel;
}
