namespace Ovra.BurnCards;

/// <summary>Passive: the next placement's score areas grow by <see cref="Modifier"/>, its cones by <see cref="ModifierCone"/>.</summary>
public sealed class ChangeArea : BurnCard
{
    public float Modifier { get; set; } = 1.5f;

    public float ModifierCone { get; set; } = 1.25f;

    public override string GetTooltip() => BurnCardFormat.Format(DisplayDescription.Value, BurnCardFormat.PercentAbove(Modifier));
}
