using Ovra.Engine.Scenes;

namespace Ovra.Code.Buildings;

/// <summary>A collider carrying it is left out of the building tool's overlap check against other buildings.</summary>
public sealed class IgnoreColliderInBuildingTool : Component
{
}
