using Ovra.Buildings;
using Ovra.Code.Buildings;
using Ovra.Content.Loading;
using Ovra.Scores;

namespace Ovra.Content.Art.Buildings;

/// <summary>The asset kinds of the building catalogue: building types, the registry's settings, curves, building events and the settings of the island-property buildings, spirits and lanterns.</summary>
public static class BuildingContent
{
    public static void Register(ContentSchema schema)
    {
        schema.AddResolver(BuildingContentContext.Default);
        schema.AddKind<BuildingSetting>(nameof(BuildingSetting));
        schema.AddKind<BuildingManagerSettings>(nameof(BuildingManagerSettings));
        schema.AddKind<ScriptableCurve>(nameof(ScriptableCurve));
        schema.AddKind<IncreaseTempleCountEvent>(nameof(IncreaseTempleCountEvent));
        schema.AddKind<DecreaseTempleCountEvent>(nameof(DecreaseTempleCountEvent));
        schema.AddKind<TradingPostSpecialTooltipBuilder>(nameof(TradingPostSpecialTooltipBuilder));
        schema.AddKind<IslandPropertiesBuildingManagerSettings>(nameof(IslandPropertiesBuildingManagerSettings));
        schema.AddKind<SpiritManagerSettings>(nameof(SpiritManagerSettings));
        schema.AddKind<LanternManagerSettings>(nameof(LanternManagerSettings));
    }
}
