namespace Ovra.Scores;

/// <summary>Where a score coin flies, and so which point it settles.</summary>
public enum CoinTarget
{
    /// <summary>From a building to the score bar; settles +1 on arrival.</summary>
    ToUI = 0,

    /// <summary>From the score bar to a building; settles -1 when it leaves.</summary>
    FromUI = 1,

    /// <summary>Between two buildings; settles nothing.</summary>
    ToBuilding = 2,
}
