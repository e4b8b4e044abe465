using Ovra.Engine.Scenes;

namespace Ovra.Code.Buildings;

/// <summary>Marks the part of a building's art that bounces when an effect hits the building.</summary>
public sealed class BuildingBounceObject : Component
{
}
