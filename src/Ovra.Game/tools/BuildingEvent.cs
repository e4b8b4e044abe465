using Ovra.Buildings;
using Ovra.Engine.Assets;

namespace Ovra.Tools;

/// <summary>An authored event of a building type, run with a building on its placement or its undo.</summary>
public abstract class BuildingEvent : DataAsset
{
    public abstract void Invoke(Building building);
}
