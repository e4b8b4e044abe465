/*
 * Varies a placed object by walking its hierarchy and letting each active component hide, refill
 * or shift its own object. GenerateAll collects the components first, then calls Generate on them
 * in turn; Generate calls GenerateAll again for a template it has just added, with deep counting
 * the nesting. Since the random generator is shared, the order of components and of the draws
 * inside Generate decides the result: a draw added, removed or moved shifts those that follow.
 */
using System.Numerics;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Scenes;

namespace Ovra.Island.Generation;

/// <summary>
/// Seeded variation inside an asset: keep or drop, replace, offset, turn, scale. All draws come from the one
/// generator the caller hands in, so re-running with the same seed on a restored island gives the same result.
/// </summary>
public sealed class SimpleGenerator : Component
{
    /// <summary>
    /// Starting from deep 0, templates added at deep 0 to 8 are varied in turn; one added at deep 9
    /// is placed as it is, which stops templates that contain themselves.
    /// </summary>
    public const int MAX_DEEP = 10;

    private int _spawnChance = 100;
    private Vector3 _min;
    private Vector3 _max;
    private bool _translateOwnAxis;
    private MinMax _rotation = new(0f, 0f);
    private MinMax _scale = new(1f, 1f);
    private List<SceneObject?> _replace = new();
    private SimpleGenerator? _showIfTargetIsHidded;

    public int SpawnChance { get => _spawnChance; set => _spawnChance = value; }

    public Vector3 Min { get => _min; set => _min = value; }

    public Vector3 Max { get => _max; set => _max = value; }

    public bool TranslateOwnAxis { get => _translateOwnAxis; set => _translateOwnAxis = value; }

    public MinMax Rotation { get => _rotation; set => _rotation = value; }

    public MinMax Scale { get => _scale; set => _scale = value; }

    /// <summary>Template roots, one of which replaces the object's children.</summary>
    public List<SceneObject?> Replace { get => _replace; set => _replace = value; }

    public SimpleGenerator? ShowIfTargetIsHidded { get => _showIfTargetIsHidded; set => _showIfTargetIsHidded = value; }

    /// <summary>Runs every active variation component of <paramref name="root"/> and its descendants in hierarchy order.</summary>
    public static void GenerateAll(SceneObject root, int deep, Random random) => GenerateAll(root, deep, random, new List<SimpleGenerator>());

    /// <summary>As <see cref="GenerateAll(SceneObject, int, Random)"/>, finding the components into a list the caller reuses.</summary>
    public static void GenerateAll(SceneObject root, int deep, Random random, List<SimpleGenerator> found)
    {
        found.Clear();
        root.GetComponentsInChildren(found);
        foreach (SimpleGenerator generator in found)
        {
            // Tested at its turn, not when the list was filled, so a component under an object
            // that an earlier one switched off is skipped and draws nothing.
            if (generator.IsActiveAndEnabled)
            {
                generator.Generate(deep, random);
            }
        }
    }

    public void Generate(int deep, Random random)
    {
        // The target's state at this moment counts, so it must take its turn earlier for its own
        // roll to matter. This exit uses no draw.
        if (_showIfTargetIsHidded != null && _showIfTargetIsHidded.SceneObject.ActiveInHierarchy)
        {
            SceneObject.SetActive(false);
            return;
        }

        int roll = LRand.Range(random, 0, 100);
        if (roll > _spawnChance)
        {
            SceneObject.SetActive(false);
            return;
        }

        if (_replace.Count > 0)
        {
            // The old children are hidden before the new one is added, so this loop can't hide it.
            // A null entry picked below just leaves them hidden.
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                Transform.GetChild(i).SceneObject.SetActive(false);
            }

            SceneObject? pick = _replace[LRand.Range(random, 0, _replace.Count)];
            if (pick != null)
            {
                SceneObject child = new Template(pick).Instantiate(Transform);
                child.SetActive(true);
                child.Transform.LocalPosition = Vector3.Zero;
                child.Transform.LocalScale = Vector3.One;
                child.Transform.LocalRotation = Quaternion.Identity;
                if (deep + 1 < MAX_DEEP)
                {
                    // The caller's list was filled before this child existed, so the child needs
                    // its own pass, with a new list because the outer one is still being iterated.
                    GenerateAll(child, deep + 1, random);
                }
            }
        }

        if (_translateOwnAxis)
        {
            // These offsets follow the object's axes as they are before the yaw below turns them.
            // Both branches draw x, y, z in that order.
            Transform.Position += Transform.Right * LRand.Range(random, _min.X, _max.X);
            Transform.Position += Transform.Up * LRand.Range(random, _min.Y, _max.Y);
            Transform.Position += Transform.Forward * LRand.Range(random, _min.Z, _max.Z);
        }
        else
        {
            float x = LRand.Range(random, _min.X, _max.X);
            float y = LRand.Range(random, _min.Y, _max.Y);
            float z = LRand.Range(random, _min.Z, _max.Z);
            Transform.Position += new Vector3(x, y, z);
        }

        // Yaw and scale build on the current pose, so a second run on the same object adds to the
        // first.
        float yaw = LRand.Range(random, _rotation.Min, _rotation.Max);
        Transform.LocalRotation *= Rotations.AngleAxis(yaw, Vector3.UnitY);
        Transform.LocalScale *= LRand.Range(random, _scale.Min, _scale.Max);
    }
}
