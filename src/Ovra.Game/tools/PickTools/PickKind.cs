namespace Ovra.Tools;

/// <summary>How a pick tool takes one hit of its ray.</summary>
public enum PickKind
{
    /// <summary>The ray passes through, as if the hit were not there.</summary>
    Skip,

    /// <summary>The hit stops the ray and gives no target.</summary>
    Block,

    /// <summary>The hit's building can be the target.</summary>
    Candidate,
}
