namespace Ovra.BurnCards;

/// <summary>Where a Duplicate card takes the type it copies from.</summary>
public enum DuplicateSource
{
    LastButton = 0,
    LastPlaced = 1,
    Fallback = 2,
}
