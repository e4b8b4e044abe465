using Ovra.Buildings;
using Ovra.Engine.Assets;

namespace Ovra.UI.BuildingBar;

/// <summary>The building types the sandbox toolbar offers, in order.</summary>
public sealed class BuildingBarSandboxSettings : DataAsset
{
    public List<BuildingSetting?> SandBoxBuildings { get; set; } = new();
}
