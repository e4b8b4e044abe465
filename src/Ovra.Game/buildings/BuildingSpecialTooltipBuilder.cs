using Ovra.Engine.Assets;

namespace Ovra.Buildings;

/// <summary>Builds a type's special description text instead of a plain lookup of its key.</summary>
public abstract class BuildingSpecialTooltipBuilder : DataAsset
{
    public abstract string Fetch(string key, BuildingSetting type);
}
