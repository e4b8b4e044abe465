/*
 * Holds the ocean palettes and publishes one of them to the global shader colours.
 * SetGlobalWaterColor turns a variant number into a group with GroupOf, fetches that group's array
 * with GetGroup and writes its first three entries. The variant selects just the group, so the
 * four variants of a group share one set of colours.
 */
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Rendering;

namespace Ovra;

/// <summary>The ocean's primary, secondary and shore colours per biome group of four variants.</summary>
public sealed class OceanColorVariants : DataAsset
{
    public const int VARIANTS_PER_GROUP = 4;
    public const int GROUP_COUNT = 7;

    public Color[] TemperateOceanColorVariantsArray { get; set; } = [];

    public Color[] TundraOceanColorVariantsArray { get; set; } = [];

    public Color[] DesertOceanColorVariantsArray { get; set; } = [];

    public Color[] TropicalOceanColorVariantsArray { get; set; } = [];

    public Color[] FantasyOceanColorVariantsArray { get; set; } = [];

    public Color[] LavaOceanColorVariantsArray { get; set; } = [];

    public Color[] LuminescentOceanColorVariantsArray { get; set; } = [];

    /// <summary>Group of a variant: ceil(variant / 4) - 1 limited to 0 (Temperate) to 6 (Luminescent).</summary>
    public static int GroupOf(int biomeIndex) => Math.Clamp((int)MathF.Ceiling(biomeIndex / (float)VARIANTS_PER_GROUP) - 1, 0, GROUP_COUNT - 1);

    /// <summary>
    /// The last arm takes 6 and any number outside 0 to 5.
    /// </summary>
    public Color[] GetGroup(int group) => group switch
    {
        0 => TemperateOceanColorVariantsArray,
        1 => TundraOceanColorVariantsArray,
        2 => DesertOceanColorVariantsArray,
        3 => TropicalOceanColorVariantsArray,
        4 => FantasyOceanColorVariantsArray,
        5 => LavaOceanColorVariantsArray,
        _ => LuminescentOceanColorVariantsArray,
    };

    public void SetGlobalWaterColor(int biomeIndex)
    {
        // Variant 9 gives 9 / 4 = 2.25, rounded up to 3, minus 1 = group 2, the desert colours.
        Color[] colors = GetGroup(GroupOf(biomeIndex));
        // Checked before the first write, so a short array leaves all three globals unchanged.
        if (colors.Length < 3)
        {
            throw new InvalidOperationException($"The ocean colours of group {GroupOf(biomeIndex)} hold {colors.Length} colours; three are needed.");
        }

        ShaderGlobals.SetColor("_OceanWaterPrimaryColor", colors[0]);
        ShaderGlobals.SetColor("_OceanWaterSecondaryColor", colors[1]);
        ShaderGlobals.SetColor("_OceanWaterShoreColor", colors[2]);
    }
}
