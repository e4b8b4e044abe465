using Ovra.Engine.Scenes;

namespace Ovra.Tools;

/// <summary>On the preview's root: marks its colliders as the held building's and leads back to the tool's state.</summary>
public sealed class BuildingToolBlueprint : Component
{
    public BuildingToolState? State { get; set; }
}
