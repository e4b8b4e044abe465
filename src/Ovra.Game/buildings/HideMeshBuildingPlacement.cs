using Ovra.Engine.Scenes;

namespace Ovra;

/// <summary>The building tool switches objects carrying it off in the placement preview.</summary>
public sealed class HideMeshBuildingPlacement : Component
{
}
