using Ovra.Buildings;
using Ovra.Engine.Scenes;
using Ovra.Island;
using Ovra.Island.Generation;

namespace Ovra.Content.Islands;

/// <summary>The authored values of a scatter asset's <see cref="EnviromentReference"/>.</summary>
public sealed class EnvironmentMarker
{
    /// <summary>The building type a placed copy becomes (trees, flowers); none for plain scenery.</summary>
    public BuildingSetting? Building { get; set; }

    public BiomeType IgnoreBiome { get; set; }

    public bool SpawnEffectOnClick { get; set; }

    public bool HideOnSubmergedIslandWater { get; set; }

    public bool IsGrass { get; set; }

    /// <summary>Puts the marker on a template root (or updates the one it has).</summary>
    public void Apply(SceneObject root)
    {
        var marker = root.GetComponent<EnviromentReference>() ?? root.AddComponent<EnviromentReference>();
        marker.BuildingReference = Building;
        marker.IgnoreBiome = IgnoreBiome;
        marker.SpawnEffectOnClick = SpawnEffectOnClick;
        marker.HideOnSubmergedIslandWater = HideOnSubmergedIslandWater;
        marker.IsGrass = IsGrass;
    }
}
