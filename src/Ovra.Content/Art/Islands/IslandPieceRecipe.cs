namespace Ovra.Content.Art.Islands;

/// <summary>
/// The shape of one terrain piece: a plateau for building (flat or gently tilted), steep rock faces around it, a
/// sand beach above the water line, and a bottom below it. Lengths are world units.
/// </summary>
public sealed class IslandPieceRecipe
{
    public float Radius { get; set; } = 40f;

    /// <summary>The plateau's share of the radius.</summary>
    public float PlateauFraction { get; set; } = 0.6f;

    public float PlateauHeight { get; set; } = 6f;

    /// <summary>Rise of the plateau per unit along +x; keep it gentle (under about 0.15) so it stays buildable.</summary>
    public float PlateauTilt { get; set; }

    public float BeachHeight { get; set; } = 0.6f;

    public float CellSize { get; set; } = 2f;

    /// <summary>How far the coast wobbles, as a share of the radius.</summary>
    public float CoastNoise { get; set; } = 0.12f;

    public int Seed { get; set; }
}
