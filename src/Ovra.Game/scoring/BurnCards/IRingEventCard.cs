using Ovra.Engine.UI;

namespace Ovra.BurnCards;

/// <summary>A boon card whose play shows an event animation on the island ring, with this icon.</summary>
public interface IRingEventCard
{
    Sprite? AnimationIcon { get; set; }
}
