using Ovra.Buildings;
using Ovra.Engine.Scenes;
using Ovra.Island;
using Ovra.Island.Generation;

namespace Ovra.Content.Islands;

/// <summary>The authored values of a scatter asset's <see cref="IslandPropertiesReference"/>: where an island-property building stands.</summary>
public sealed class PropertyMarker
{
    public IslandProperties IslandProperty { get; set; }

    /// <summary>The building the marker becomes; until its type exists the marker stands as scenery where it belongs.</summary>
    public BuildingSetting? Building { get; set; }

    public void Apply(SceneObject root)
    {
        var reference = root.GetComponent<IslandPropertiesReference>() ?? root.AddComponent<IslandPropertiesReference>();
        reference.IslandProperty = IslandProperty;
        reference.BuildingReference = Building;
    }
}
