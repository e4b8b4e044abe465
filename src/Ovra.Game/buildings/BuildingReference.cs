using Ovra.Engine.Scenes;

namespace Ovra.Buildings;

/// <summary>On the root of a building's art: leads from any collider hit back to the building.</summary>
public sealed class BuildingReference : Component
{
    public Building? Building { get; set; }

    public BuildingSetting? Setting => Building?.Setting;
}
