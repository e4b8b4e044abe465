using Ovra.Engine.Assets;

namespace Ovra.Tools;

/// <summary>A placement rule of a building type, checked by the building tool.</summary>
public abstract class BuildingToolValidator : DataAsset
{
}
