using System.Numerics;
using Ovra.Core;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;

namespace Ovra.Buildings;

/// <summary>An optional plinth under a building, shown when nothing supports the building below and around it.</summary>
public sealed class Foundation : Component
{
    /// <summary>Layers 26 to 30.</summary>
    public const int DEFAULT_LAYER_MASK = (1 << 26) | (1 << 27) | (1 << 28) | (1 << 29) | (1 << 30);

    private int _layerMask = DEFAULT_LAYER_MASK;
    private SceneObject? _foundation;
    private SceneObject? _foundationVariant;
    private float _foundationDistance;
    private bool _showOnlyWhenPlaced;

    public int LayerMask
    {
        get => _layerMask;
        set => _layerMask = value;
    }

    /// <summary>The plinth object.</summary>
    public SceneObject? Plinth
    {
        get => _foundation;
        set => _foundation = value;
    }

    /// <summary>A second plinth switched together with the first.</summary>
    public SceneObject? PlinthVariant
    {
        get => _foundationVariant;
        set => _foundationVariant = value;
    }

    /// <summary>How far below the building support must be found.</summary>
    public float FoundationDistance
    {
        get => _foundationDistance;
        set => _foundationDistance = value;
    }

    /// <summary>Never shown under a held preview in the high-score mode.</summary>
    public bool ShowOnlyWhenPlaced
    {
        get => _showOnlyWhenPlaced;
        set => _showOnlyWhenPlaced = value;
    }

    /// <summary>Shows the plinth when none of five points around <paramref name="position"/> finds support.</summary>
    public void Validation(Vector3 position, bool buildingTool)
    {
        if (buildingTool && _showOnlyWhenPlaced && GameState.GameMode == GameMode.Highscore)
        {
            Disable();
            return;
        }

        if (!CheckPosition(position)
            || !CheckPosition(position + Vector3.UnitZ)
            || !CheckPosition(position + Vector3.UnitX)
            || !CheckPosition(position - Vector3.UnitZ)
            || !CheckPosition(position - Vector3.UnitX))
        {
            return;
        }

        Enable();
    }

    /// <summary>False, hiding the plinth, when support lies within the distance below the point.</summary>
    public bool CheckPosition(Vector3 point)
    {
        Vector3 start = point - (Vector3.UnitY * _foundationDistance);
        if (Physics.Raycast(start, Vector3.UnitY, _foundationDistance, _layerMask))
        {
            Disable();
            return false;
        }

        return true;
    }

    public void Enable()
    {
        _foundation?.SetActive(true);
        _foundationVariant?.SetActive(true);
    }

    public void Disable()
    {
        _foundation?.SetActive(false);
        _foundationVariant?.SetActive(false);
    }
}
