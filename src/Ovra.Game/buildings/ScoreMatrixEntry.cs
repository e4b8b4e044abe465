namespace Ovra.Buildings;

/// <summary>
/// One authored relation of a building type to another type (or itself). A class rather than a value so the content
/// loader can fill in the referenced type after every asset is read.
/// </summary>
public sealed class ScoreMatrixEntry
{
    public BuildingSetting? Building { get; set; }

    public ScoreMatrixType Type { get; set; }

    public int Score { get; set; }

    public bool ShowAsterisk { get; set; }

    /// <summary>The distance relations, plain or behind a line of sight.</summary>
    public bool ShouldModifyByCurve() => Type is >= ScoreMatrixType.DistancePreferClose and <= ScoreMatrixType.LineOfSightPreferFar;
}
