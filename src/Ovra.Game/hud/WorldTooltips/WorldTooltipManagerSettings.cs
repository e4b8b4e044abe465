using Ovra.Core.GameObjectLinking;
using Ovra.Engine.Assets;

namespace Ovra.UI.WorldTooltips;

/// <summary>The authored settings of the world tooltip: what the pointer ray may hit and where the label lives.</summary>
public sealed class WorldTooltipManagerSettings : DataAsset
{
    /// <summary>Layers the pointer ray is cast against.</summary>
    public int Mask { get; set; }

    /// <summary>The scene's <see cref="WorldBuildingTooltip"/>.</summary>
    public ScriptableGameObjectLink? UILink { get; set; }
}
