/*
 * Scores a building by summing over the buildings that a shape's colliders currently touch.
 * Creation rents two pooled collections and gathers the colliders; the collision callbacks then
 * keep a contact count per building, and GetScore walks the keys. Destruction disposes both
 * collections, so nothing may use them afterwards.
 */
using Ovra.Buildings;
using Ovra.Core.Utility;
using Ovra.Engine.Physics;
using Ovra.Tools;

namespace Ovra.Scores;

/// <summary>A score area of any shape made of colliders: it covers the buildings its colliders touch.</summary>
public sealed class ScoreShape : BaseScoreShape, ICollisionHandler
{
    private PooledDictionary<BuildingReference, int> _collectedBuildings = null!;
    private PooledList<Collider> _colliders = null!;

    public override PooledList<Collider> Colliders => _colliders;

    /// <summary>The covered buildings, each with the number of the shape's colliders touching it.</summary>
    public IReadOnlyDictionary<BuildingReference, int> CollectedBuildings => _collectedBuildings;

    public override int GetScore(BuildingSetting building, BuildingToolState state, float radiusMod, float coneMod)
    {
        // Contact counts don't weigh in: a building touched three times is scored once, and no
        // contacts give 0.
        int sum = 0;
        foreach (BuildingReference reference in _collectedBuildings.Keys)
        {
            sum += ScoreCovered(building, state, reference, radiusMod);
        }

        return sum;
    }

    public void OnCollisionEnter(Collision collision)
    {
        BuildingReference? reference = collision.SceneObject.GetComponentInParent<BuildingReference>();
        if (reference != null)
        {
            // A building not yet held counts as 0, so its first contact stores 1.
            _collectedBuildings[reference] = _collectedBuildings.GetValueOrDefault(reference) + 1;
        }
    }

    public void OnCollisionExit(Collision collision)
    {
        BuildingReference? reference = collision.SceneObject.GetComponentInParent<BuildingReference>();
        if (reference == null || !_collectedBuildings.TryGetValue(reference, out int count))
        {
            return;
        }

        // The last contact must remove the key, because GetScore would still score an entry left
        // at 0. Two enters and one exit leave 1; the second exit removes it.
        if (count == 1)
        {
            _collectedBuildings.Remove(reference);
        }
        else
        {
            _collectedBuildings[reference] = count - 1;
        }
    }

    protected override void OnCreated()
    {
        _collectedBuildings = PooledDictionary<BuildingReference, int>.Get();
        _colliders = PooledList<Collider>.Get();
        // Inactive children are included so that colliders activated after creation are already
        // listed.
        SceneObject.GetComponentsInChildren(_colliders, includeInactive: true);
    }

    protected override void OnDestroyed()
    {
        _collectedBuildings.Dispose();
        _colliders.Dispose();
    }
}
