using Ovra.Content.Loading;
using Ovra.Environment;
using Ovra.FX;
using Ovra.Quality;

namespace Ovra.Content.Presentation;

/// <summary>The asset kinds of the picture: quality levels, photo filters and the island clouds.</summary>
public static class PresentationContent
{
    public static void Register(ContentSchema schema)
    {
        schema.AddResolver(PresentationContentContext.Default);
        schema.AddKind<QualityManagerSettings>(nameof(QualityManagerSettings));
        schema.AddKind<QualityLevelRecipe>(nameof(QualityLevelRecipe));
        schema.AddKind<FilterManagerSettings>(nameof(FilterManagerSettings));
        schema.AddKind<PhotoFilterLook>(nameof(PhotoFilterLook));
        schema.AddKind<IslandCloudManagerSettings>(nameof(IslandCloudManagerSettings));
        schema.AddKind<CloudSpawningSettings>(nameof(CloudSpawningSettings));
    }
}
