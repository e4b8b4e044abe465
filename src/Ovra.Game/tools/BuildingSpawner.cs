using Ovra.Engine.Assets;

namespace Ovra.Tools;

/// <summary>Creates the buildings of a type in place of the default placement.</summary>
public abstract class BuildingSpawner : DataAsset
{
}
