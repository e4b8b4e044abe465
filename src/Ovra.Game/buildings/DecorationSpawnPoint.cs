/*
 * Rolls once against a percentage and, on success, picks one decoration and puts a copy under each
 * listed point, then one under the main parent, or under its own transform when none is set.
 * Generate drives this and Spawn makes each copy. Earlier copies are not removed, so another
 * successful Generate adds to them.
 */
using Ovra.Engine;
using Ovra.Engine.Scenes;

namespace Ovra.Buildings;

/// <summary>A point in building art that may spawn one random decoration, also copied onto further points.</summary>
public sealed class DecorationSpawnPoint : Component
{
    private RandomDecorations _randomDecorations = new();
    private List<SceneObject> _spawnSameOnPoints = new();
    private int _chanceOfSpawn = 100;
    private AssetRotation _assetRotation = new();
    private Transform? _mainParent;
    private bool _isActive;

    public RandomDecorations RandomDecorations
    {
        get => _randomDecorations;
        set => _randomDecorations = value;
    }

    public List<SceneObject> SpawnSameOnPoints
    {
        get => _spawnSameOnPoints;
        set => _spawnSameOnPoints = value;
    }

    /// <summary>Percent.</summary>
    public int ChanceOfSpawn
    {
        get => _chanceOfSpawn;
        set => _chanceOfSpawn = value;
    }

    public AssetRotation AssetRotation
    {
        get => _assetRotation;
        set => _assetRotation = value;
    }

    public Transform? MainParent
    {
        get => _mainParent;
        set => _mainParent = value;
    }

    public bool IsActive => _isActive;

    public void Generate()
    {
        Transform parent = _mainParent ?? Transform;
        // The roll must be below the chance: at 30, a roll of 29 spawns and a roll of 30 does not.
        if (GlobalRandom.Range(0, 100) >= _chanceOfSpawn)
        {
            return;
        }

        // Set before the pick, so it records a won roll even when no decoration comes back.
        _isActive = true;
        SceneObject? asset = _randomDecorations.GetRandomDecoration();
        if (asset == null)
        {
            return;
        }

        foreach (SceneObject point in _spawnSameOnPoints)
        {
            Spawn(asset, point.Transform);
        }

        Spawn(asset, parent);
    }

    /// <summary>Every copy stands at the spawn point itself, whatever its parent, turned about its own up axis.</summary>
    public void Spawn(SceneObject asset, Transform parent)
    {
        SceneObject copy = new Template(asset).Instantiate(parent);
        copy.SetActive(true);
        copy.Transform.Position = Transform.Position;
        // The rotation value is asked for again per copy.
        copy.Transform.Rotation = Transform.Rotation * Rotations.AngleAxis(_assetRotation.GetRotationValue(), Rotations.Up);
    }
}
