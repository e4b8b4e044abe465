using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Scenes;

namespace Ovra.Island.Generation;

/// <summary>
/// Marks a scatter asset as the spot of an island-property building (a leyline stone, a sacred rock): on an island
/// with the matching property it becomes that building; its own scatter object never stays.
/// </summary>
public sealed class IslandPropertiesReference : Component
{
    private IslandProperties _islandProperty;
    private BuildingSetting? _buildingReference;

    /// <summary>The property under which the building stands; None stands for islands with None, Aurora or Stellar.</summary>
    public IslandProperties IslandProperty
    {
        get => _islandProperty;
        set => _islandProperty = value;
    }

    public BuildingSetting? BuildingReference
    {
        get => _buildingReference;
        set => _buildingReference = value;
    }

    /// <summary>The marker belongs on the island of the active property.</summary>
    public bool CheckValidateIslandProperty()
    {
        IslandProperties active = RootManager.GetManager<IslandPropertiesManager>().Active;
        return Matches(_islandProperty, active);
    }

    /// <summary>Creates the building where the marker belongs and switches the marker off in every case.</summary>
    public void ValidateIslandProperty()
    {
        if (CheckValidateIslandProperty() && _buildingReference != null)
        {
            Transform t = Transform;
            Building building = RootManager.GetManager<BuildingManager>().Create(
                _buildingReference, 0, 0, default, true, -1, t.Position, Vector3.One, t.EulerAngles);
            if (building.ArtInstance.GetComponentInChildren<AddSpirit>(true) != null)
            {
                AddSpirit.Add(building);
            }
        }

        SceneObject.SetActive(false);
    }

    public static bool Matches(IslandProperties marker, IslandProperties active) =>
        active == marker || (marker == IslandProperties.None && active is IslandProperties.Aurora or IslandProperties.Stellar);
}
