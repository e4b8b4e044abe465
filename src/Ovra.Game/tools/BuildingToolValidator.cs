using Ovra.Engine.Assets;

namespace Ovra.Tools;

/// <summary>
/// A placement rule of a building type, asked by the building tool in list order. A rule asset is shared by every
/// type that lists it and keeps per-tool state between <see cref="OnToolStart"/> and <see cref="OnToolEnd"/>.
/// </summary>
public abstract class BuildingToolValidator : DataAsset
{
    public virtual void OnToolStart(BuildingToolState state)
    {
    }

    public virtual void OnToolEnd()
    {
    }

    /// <summary>The preview object was replaced by another art object.</summary>
    public virtual void OnNewVariation(BuildingToolState state)
    {
    }

    /// <summary>May the preview stand where it is now?</summary>
    public abstract bool Validate(BuildingToolState state);
}
