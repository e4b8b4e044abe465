/*
 * Checks the content behind the picture and adds a ContentError to the caller's list for each
 * broken rule instead of throwing, so one run can report many problems. Check calls the groups in
 * turn: quality settings and levels, photo filters, clouds, palettes, and last the biome colour
 * variants. The checks share no state beyond that list. The variant rules need a level settings
 * asset, because they compare its biome ranges with the colour tables it refers to.
 */
using Ovra.Content.Loading;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Environment;
using Ovra.FX;
using Ovra.Island.Generation;
using Ovra.Quality;

namespace Ovra.Content.Presentation;

/// <summary>The rules of the picture's content: quality levels, photo filters, cloud sets and the biome colour variants.</summary>
public static class LookContentCheck
{
    public static void Check(AssetDatabase database, List<ContentError> errors)
    {
        // The returned settings are not used here; the call is made for what it may add to the
        // errors list.
        GameContentCheck.Single<QualityManagerSettings>(database, errors);
        CheckLevels(database, errors);
        CheckFilters(database, errors);
        CheckClouds(database, errors);
        CheckPalettes(database, errors);
        // The list pattern matches exactly one asset. With none or several, the variant rules are
        // skipped and this method itself reports nothing about it.
        if (database.GetAll<LevelGenerationManagerSettings>() is [var level])
        {
            CheckVariants(database, level, errors);
        }
    }

    private static void CheckLevels(AssetDatabase database, List<ContentError> errors)
    {
        // Sorting makes the comparison independent of load order. SequenceEqual then demands the
        // exact run, so a gap, a duplicate or an extra level fails: with a COUNT of 5, the levels
        // 0, 1, 1, 3, 4 are rejected because the third should be 2. RenderPipelineSetup.Build
        // compares only the number of recipes and would accept that list.
        List<int> levels = database.GetAll<QualityLevelRecipe>().Select(static l => l.Level).Order().ToList();
        if (!levels.SequenceEqual(Enumerable.Range(0, QualityLevels.COUNT)))
        {
            errors.Add(new ContentError("settings/QualityManagerSettings.json", "QualityLevelRecipe.level", $"There must be one quality level recipe for each level 0 to {QualityLevels.COUNT - 1}; the levels are {string.Join(", ", levels)}."));
        }
    }

    /// <summary>A palette colour is painted as it is: a channel outside 0 to 1 is a typing error, not a brighter colour.</summary>
    private static void CheckPalettes(AssetDatabase database, List<ContentError> errors)
    {
        foreach (Art.Palette palette in database.GetAll<Art.Palette>())
        {
            foreach (var (name, c) in palette.Colors)
            {
                // A colour gives one error however many of its channels are out of range.
                if (!IsChannel(c.R) || !IsChannel(c.G) || !IsChannel(c.B) || !IsChannel(c.A))
                {
                    errors.Add(new ContentError(GameContentCheck.FileOf(database, palette), "data.colors." + name, $"'{palette.Name}': every channel of a palette colour must be from 0 to 1."));
                }
            }
        }
    }

    /// <summary>
    /// Both bounds are allowed. NaN fails, since it compares false with either of them.
    /// </summary>
    private static bool IsChannel(float value) => value is >= 0f and <= 1f;

    private static void CheckFilters(AssetDatabase database, List<ContentError> errors)
    {
        if (GameContentCheck.Single<FilterManagerSettings>(database, errors) is not { } filters)
        {
            return;
        }

        List<PhotoFilterLook> looks = database.GetAll<PhotoFilterLook>();
        foreach (FilterManagerSettings.FilterInfo info in filters.FilterNames)
        {
            // The names must match exactly, case included, as in RenderPipelineSetup, where a
            // filter without a look throws. Only this direction is checked: a look that no filter
            // names passes.
            if (!looks.Exists(l => l.Filter == info.Name))
            {
                errors.Add(new ContentError(GameContentCheck.FileOf(database, filters), "data.filterNames", $"The photo filter '{info.Name}' has no PhotoFilterLook."));
            }
        }
    }

    private static void CheckClouds(AssetDatabase database, List<ContentError> errors)
    {
        if (GameContentCheck.Single<IslandCloudManagerSettings>(database, errors) is not { } clouds)
        {
            return;
        }

        // Each set is paired with its field name so that one test serves both and the error still
        // points at the right field.
        foreach ((string field, CloudSpawningSettings? set) in new[] { ("data.highEndClouds", clouds.HighEndClouds), ("data.lowEndClouds", clouds.LowEndClouds) })
        {
            // A missing set already fails at set?.Cloud, so the later reads only happen on a set
            // that exists. Equal minimum and maximum pass.
            if (set?.Cloud == null || set.Amount < 1 || set.MinHeight > set.MaxHeight || set.ScaleMin > set.ScaleMax)
            {
                errors.Add(new ContentError(GameContentCheck.FileOf(database, clouds), field, "A cloud set needs a cloud, at least one of it, and ranges whose minimum is not above their maximum."));
            }
        }
    }

    // Every biome's variants must stay inside every colour table, and within its own group of four for the ocean.
    private static void CheckVariants(AssetDatabase database, LevelGenerationManagerSettings level, List<ContentError> errors)
    {
        string file = GameContentCheck.FileOf(database, level);
        // The four assets are dereferenced below, so a missing one gives a single error and ends
        // the method.
        if (level.UIBuildingIconColorVariants is not { } icons || level.UIGradientColorVariants is not { } gradients
            || level.OceanColorVariants is not { } ocean || level.VFXColorVariants is not { } vfx)
        {
            errors.Add(new ContentError(file, "data", "The level settings need the icon, gradient, ocean and particle colour variants."));
            return;
        }

        for (int group = 0; group < OceanColorVariants.GROUP_COUNT; group++)
        {
            if (ocean.GetGroup(group).Length < 3)
            {
                errors.Add(new ContentError(GameContentCheck.FileOf(database, ocean), "data", $"Ocean group {group} holds fewer than three colours."));
            }
        }

        // The gradients are not in this list because they are indexed through CalculateIndex and
        // have their own test below.
        Color[][] tables =
        [
            icons.ColorVariantsArrayA, icons.ColorVariantsArrayB, icons.ColorVariantsArrayC, icons.ColorVariantsArrayD, icons.ColorVariantsArrayE, icons.ColorVariantsArrayF,
            vfx.GrassColorVariantsArray, vfx.RockColorVariantsArray, vfx.SandColorVariantsArray, vfx.WaterColorVariantsArray, vfx.PrimaryWaterColorVariantsArray, vfx.FlowerColorVariantsArray,
        ];
        int shortest = tables.Min(static t => t.Length);
        foreach (BiomeSettings biome in level.Biomes)
        {
            int start = biome.EnvironmentBiomeRange.StartIndex;
            int end = biome.EnvironmentBiomeRange.EndIndex;
            // Variants count from 1, so the shortest table's length is also the last usable
            // variant: with a shortest table of 24, the range 21 to 24 passes and 21 to 25 fails.
            // A failure does not skip the two tests that follow.
            if (start < 1 || end > shortest || start > end)
            {
                errors.Add(new ContentError(file, "data.biomes." + biome.Name, $"The variants {start} to {end} must lie within 1 to {shortest}, the shortest colour table."));
            }

            // A biome whose name is not a BiomeType skips this test. Both ends are compared, so a
            // range that begins in its own group and runs into the next one fails on its end.
            if (Enum.TryParse(biome.Name, out BiomeType type) && (OceanColorVariants.GroupOf(start) != GroupOf(type) || OceanColorVariants.GroupOf(end) != GroupOf(type)))
            {
                errors.Add(new ContentError(file, "data.biomes." + biome.Name, $"The variants {start} to {end} leave the {biome.Name} group of four, so the island would show another biome's ocean."));
            }

            // CalculateIndex gives an array index, so the length must be greater than it. The
            // other two arrays must be as long as the start array, which lets this one bound cover
            // all three. A length mismatch is reported once per biome.
            if (gradients.GradientColorArrayStart.Length <= level.CalculateIndex(end) || gradients.GradientColorArrayEnd.Length != gradients.GradientColorArrayStart.Length
                || gradients.SolidColorArray.Length != gradients.GradientColorArrayStart.Length)
            {
                errors.Add(new ContentError(GameContentCheck.FileOf(database, gradients), "data", $"The interface gradients do not reach the {biome.Name} variants."));
            }
        }
    }

    /// <summary>
    /// These numbers are compared directly with OceanColorVariants.GroupOf, so they must follow its
    /// group order. A biome without an arm of its own falls into group 6.
    /// </summary>
    private static int GroupOf(BiomeType biome) => biome switch
    {
        BiomeType.Temperate => 0,
        BiomeType.Tundra => 1,
        BiomeType.Desert => 2,
        BiomeType.Tropical => 3,
        BiomeType.Fantasy => 4,
        BiomeType.Lava => 5,
        _ => 6,
    };
}
