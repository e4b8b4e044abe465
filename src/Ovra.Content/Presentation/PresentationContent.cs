/*
 * Registers the picture's asset types with the content schema, each under its own class name,
 * together with the resolver that carries their JSON metadata.
 */
using Ovra.Content.Loading;
using Ovra.Environment;
using Ovra.FX;
using Ovra.Quality;
using Ovra.UI.General;
using Ovra.VFX;

namespace Ovra.Content.Presentation;

/// <summary>The asset kinds of the picture: quality levels, photo filters, the island clouds and the biome colour variants.</summary>
public static class PresentationContent
{
    public static void Register(ContentSchema schema)
    {
        // The types registered below are the ones listed in the JsonSerializable attributes of
        // PresentationContentContext, so a new kind needs an entry in both places.
        schema.AddResolver(PresentationContentContext.Default);
        // Because nameof supplies the kind's name, renaming one of these classes also changes the
        // name its content is registered under.
        schema.AddKind<QualityManagerSettings>(nameof(QualityManagerSettings));
        schema.AddKind<QualityLevelRecipe>(nameof(QualityLevelRecipe));
        schema.AddKind<FilterManagerSettings>(nameof(FilterManagerSettings));
        schema.AddKind<PhotoFilterLook>(nameof(PhotoFilterLook));
        schema.AddKind<IslandCloudManagerSettings>(nameof(IslandCloudManagerSettings));
        schema.AddKind<CloudSpawningSettings>(nameof(CloudSpawningSettings));
        schema.AddKind<UIBuildingIconColorVariants>(nameof(UIBuildingIconColorVariants));
        schema.AddKind<UIGradientColorVariants>(nameof(UIGradientColorVariants));
        schema.AddKind<OceanColorVariants>(nameof(OceanColorVariants));
        schema.AddKind<VFXColorVariants>(nameof(VFXColorVariants));
    }
}
