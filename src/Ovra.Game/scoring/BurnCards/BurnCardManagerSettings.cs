namespace Ovra.BurnCards;

/// <summary>The authored settings of the boon-card manager.</summary>
public sealed class BurnCardManagerSettings
{
}
