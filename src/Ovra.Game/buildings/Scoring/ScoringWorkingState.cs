using System.Runtime.CompilerServices;

namespace Ovra.Buildings;

/// <summary>
/// The part of a type's scoring state that the scoring writes and the type asset keeps no writable field for: the
/// matrix entry found for each neighbour type and the sacred-rock score of the running preview. Lives as long as the
/// type asset.
/// </summary>
internal sealed class ScoringWorkingState
{
    private static readonly ConditionalWeakTable<BuildingSetting, ScoringWorkingState> States = new();

    public readonly Dictionary<BuildingSetting, ScoreMatrixEntry> LookUp = new(ReferenceEqualityComparer.Instance);

    public int SpecialScoring;

    public static ScoringWorkingState Of(BuildingSetting type) => States.GetValue(type, static _ => new ScoringWorkingState());
}
