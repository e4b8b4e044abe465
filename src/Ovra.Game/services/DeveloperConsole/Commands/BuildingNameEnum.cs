#if INCLUDE_DEVELOPER_CONSOLE
using DeveloperConsole;
using Ovra.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;

namespace Ovra.Debugging;

/// <summary>The asset names of the building types, for completing a building argument.</summary>
public sealed class BuildingNameEnum : StringEnum
{
    public override string GetName() => "Building";

    public override IEnumerable<string> GetValues()
    {
        var guids = RootManager.FindManager<GuidManager>();
        return guids == null ? [] : guids.GetScriptableObjects<BuildingSetting>().Select(static b => b.AssetName).Order(StringComparer.Ordinal);
    }
}
#endif
