/*
 * Turns the quality recipes and photo filter looks into renderer data and pipeline assets, written
 * into the two settings objects passed in. Build orders the recipes, gives water materials to the
 * filters that recolour the sea, then calls BuildRendererData once per level. A wrong number of
 * recipes, or a filter without a look, throws. The pipeline list is cleared before it is filled,
 * so a second call does not pile up entries.
 */
using Ovra.Content.Loading;
using Ovra.Engine.Rendering;
using Ovra.FX;
using Ovra.Quality;
using Ovra.RenderFeature;

namespace Ovra.Content.Presentation;

/// <summary>
/// Builds a pipeline asset per authored quality level: the interface blur, the ambient occlusion and every photo
/// filter (switched off) as renderer features, and the level's post-processing, anti-aliasing and cloud-shadow
/// switches; hands them to the quality settings and the filters' renderer data to the filter settings.
/// </summary>
public static class RenderPipelineSetup
{
    public static void Build(AssetDatabase database, QualityManagerSettings quality, FilterManagerSettings filters)
    {
        // After sorting, the position in the list stands for the level, which the picks of low,
        // medium and high below depend on.
        List<QualityLevelRecipe> levels = database.GetAll<QualityLevelRecipe>().OrderBy(static l => l.Level).ToList();
        if (levels.Count != QualityLevels.COUNT)
        {
            throw new InvalidOperationException($"The content has {levels.Count} QualityLevelRecipe assets; there must be one per quality level ({QualityLevels.COUNT}).");
        }

        List<PhotoFilterLook> looks = database.GetAll<PhotoFilterLook>().ToList();
        ApplyWaterLooks(filters, looks);
        quality.TestQualityCollection.Clear();
        var data = new RendererData[levels.Count];
        for (int i = 0; i < levels.Count; i++)
        {
            data[i] = BuildRendererData(levels[i], filters, looks);
            quality.TestQualityCollection.Add(new RenderPipelineAsset(levels[i].Name, data[i])
            {
                PostProcessing = levels[i].PostProcessing,
                AllowAntialiasing = levels[i].AntiAliasing,
                LightCookies = levels[i].CloudShadows,
            });
        }

        // With five levels these are positions 0, 2 and 4.
        quality.LowQuality = quality.TestQualityCollection[0];
        quality.MediumQuality = quality.TestQualityCollection[2];
        quality.HighQuality = quality.TestQualityCollection[^1];
        // Entry i is the same renderer data that pipeline asset i was built with, so a feature
        // switched here is switched in that level's pipeline.
        filters.RenderData = data;
    }

    private static void ApplyWaterLooks(FilterManagerSettings filters, List<PhotoFilterLook> looks)
    {
        foreach (FilterManagerSettings.FilterInfo info in filters.FilterNames)
        {
            PhotoFilterLook? look = looks.Find(l => l.Filter == info.Name);
            if (look != null && look.WaterColor.A > 0f)
            {
                // A water material that is already set is kept, so a look's colour only fills an
                // empty slot.
                info.OverrideWaterMaterial ??= new Material(DefaultShaders.STANDARD, "Water" + info.Name) { Color = look.WaterColor };
            }
        }
    }

    private static RendererData BuildRendererData(QualityLevelRecipe level, FilterManagerSettings filters, List<PhotoFilterLook> looks)
    {
        var data = new RendererData(level.Name);
        if (level.AmbientOcclusion)
        {
            data.Features.Add(new CustomSSAORendererFeature { Name = "CustomSSAO" });
        }

        foreach (FilterManagerSettings.FilterInfo info in filters.FilterNames)
        {
            // ApplyWaterLooks passes over a missing look, but here it is an error, because the
            // filter would have no feature.
            PhotoFilterLook look = looks.Find(l => l.Filter == info.Name)
                ?? throw new InvalidOperationException($"The photo filter '{info.Name}' has no PhotoFilterLook.");
            // A ghost look uses only its material; its matrix rows and vignette are ignored.
            RendererFeature feature = look.Ghost
                ? new GhostRendererFeature { passMaterial = new Material(PostProcessShaders.GHOST, info.Name) }
                : new PhotoFilterRendererFeature { Row0 = look.Row0, Row1 = look.Row1, Row2 = look.Row2, Vignette = look.Vignette };
            feature.Name = info.Name;
            // Each level gets its own feature instance per filter, so turning a filter on in one
            // level's data leaves the others off.
            feature.SetActive(false);
            data.Features.Add(feature);
        }

        // Last, so frosted backgrounds show the filtered picture.
        if (level.BlurIterations >= 0)
        {
            data.Features.Add(new UIBlurRendererFeature
            {
                Name = "UIBlur",
                passMaterial = new Material(PostProcessShaders.KAWASE_BLUR, "UIBlur"),
                Iterations = level.BlurIterations,
                Downsample = level.BlurDownsample,
            });
        }

        return data;
    }
}
