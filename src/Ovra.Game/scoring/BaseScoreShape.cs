using Ovra.Buildings;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Tools;

namespace Ovra.Scores;

/// <summary>A custom-shaped score area: a component on a template object put under the preview of a placement.</summary>
public abstract class BaseScoreShape : Component
{
    /// <summary>The shape's colliders (the score-area preview draws them).</summary>
    public abstract PooledList<Collider> Colliders { get; }

    /// <summary>The summed score of the buildings the shape covers, sorted into the preview's positive and negative lists.</summary>
    public abstract int GetScore(BuildingSetting building, BuildingToolState state, float radiusMod, float coneMod);

    /// <summary>Scores one covered building for the placed type; a hidden or removed building scores nothing.</summary>
    protected static int ScoreCovered(BuildingSetting building, BuildingToolState state, BuildingReference reference, float modifier)
    {
        if (!reference.IsAlive || reference.Building is not { IsHidden: false } covered || state.Transform == null)
        {
            return 0;
        }

        int zero = state.AllScoring ? state.AllScoringZeroScoreBonus : 0;
        int s = building.GetScoreForBuilding(building, reference, reference.Transform.Position, state.Transform.Position, modifier, zero);
        if (s > 0)
        {
            state.PositiveScoreBuildings.Add(covered);
        }
        else if (s < 0)
        {
            state.NegativeScoreBuildings.Add(covered);
        }

        return s;
    }
}
