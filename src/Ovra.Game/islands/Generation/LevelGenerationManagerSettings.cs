using System.Numerics;
using Ovra.Audio;
using Ovra.Core.GameObjectLinking;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Rendering;
using Ovra.Island;
using Ovra.UI.General;
using Ovra.VFX;

namespace Ovra.Island.Generation;

/// <summary>The authored settings of <see cref="LevelGenerationManager"/>.</summary>
public sealed class LevelGenerationManagerSettings : DataAsset
{
    /// <summary>One row per island index; its length is the number of islands of a run.</summary>
    public LevelSettings[] Levels { get; set; } = Array.Empty<LevelSettings>();

    public BiomeSettings[] Biomes { get; set; } = Array.Empty<BiomeSettings>();

    public int IslandPropertiesChance { get; set; } = 40;

    public Curve MassModifier { get; set; } = new();

    public float MaxMassSize { get; set; } = 250f;

    public float MassIgnoreSize { get; set; } = 0.1f;

    public IslandBoundsSetting? BoundsSetting { get; set; }

    /// <summary>Played when the travel to the next island starts.</summary>
    public AudioReference? TravelToNextIsland { get; set; }

    public ScriptableGameObjectLink? NextIslandWindowLink { get; set; }

    public ScriptableGameObjectLink? FacadeRewardsWindowLink { get; set; }

    public ScriptableGameObjectLink? IslandBonusWindowLink { get; set; }

    /// <summary>The extra scatter of sandbox islands, one generator template per vegetation kind.</summary>
    public IslandGeneration? SandboxTrees { get; set; }

    public IslandGeneration? SandboxFlowers { get; set; }

    public IslandGeneration? SandboxGrass { get; set; }

    /// <summary>Every environment template (its root marker) that can be saved and restored.</summary>
    public List<EnviromentReference?> EnviromentReference { get; set; } = new();

    /// <summary>The building icon tints per variant (index variant - 1).</summary>
    public UIBuildingIconColorVariants? UIBuildingIconColorVariants { get; set; }

    /// <summary>The interface gradients per gradient index (<see cref="CalculateIndex"/>).</summary>
    public UIGradientColorVariants? UIGradientColorVariants { get; set; }

    public OceanColorVariants? OceanColorVariants { get; set; }

    public VFXColorVariants? VFXColorVariants { get; set; }

    /// <summary>Applies a variant's globals: the variant, the icon tints, the ocean, the particle variant and a random wind.</summary>
    public void SetMaterialValue(int biomIndex)
    {
        ShaderGlobals.SetFloat("_Variant", biomIndex);
        if (UIBuildingIconColorVariants is { } icons)
        {
            int i = biomIndex - 1;
            SetIconTint("_BuildingIconTintColorA", icons.ColorVariantsArrayA, i);
            SetIconTint("_BuildingIconTintColorB", icons.ColorVariantsArrayB, i);
            SetIconTint("_BuildingIconTintColorC", icons.ColorVariantsArrayC, i);
            SetIconTint("_BuildingIconTintColorD", icons.ColorVariantsArrayD, i);
            SetIconTint("_BuildingIconTintColorE", icons.ColorVariantsArrayE, i);
            SetIconTint("_BuildingIconTintColorF", icons.ColorVariantsArrayF, i);
        }

        OceanColorVariants?.SetGlobalWaterColor(biomIndex);
        VFXColorVariants?.SetActiveVariantIndex(biomIndex);

        // Two draws, x first, whatever the tables hold: generation and restore draw alike.
        float x = GlobalRandom.Range(-1f, 1f);
        float y = GlobalRandom.Range(-1f, 1f);
        var wind = new Vector2(x, y);
        float length = wind.Length();
        wind = length <= 1e-5f ? Vector2.Zero : wind / length;
        if (wind == Vector2.Zero)
        {
            wind = new Vector2(0.70710677f, 0.70710677f);
        }

        ShaderGlobals.SetVector("_WindDirection", new Vector4(wind.X, wind.Y, 0f, 0f));
        VFXColorVariants?.SetWindDirection(wind);
    }

    /// <summary>Variants 1 to 4 give gradient 0, 5 to 8 gradient 1 and so on up to 6, within the gradients authored.</summary>
    public int CalculateIndex(int biomIndex)
    {
        int g = Math.Clamp((int)MathF.Ceiling(biomIndex / 4f) - 1, 0, 6);
        int last = (UIGradientColorVariants?.GradientColorArrayStart.Length ?? 1) - 1;
        return Math.Max(0, Math.Min(g, last));
    }

    /// <summary>The interface tints part way (0 to 1) from one gradient to another.</summary>
    public void UpdateUIValue(int uiGradientIndexFrom, int uiGradientIndexTo, float time)
    {
        if (UIGradientColorVariants is not { } gradients || gradients.GradientColorArrayStart.Length == 0)
        {
            return;
        }

        float t = Math.Clamp(time, 0f, 1f);
        Color end = Lerp(gradients.GradientColorArrayEnd, uiGradientIndexFrom, uiGradientIndexTo, t);
        ShaderGlobals.SetColor("_GradientTintColorA", Lerp(gradients.GradientColorArrayStart, uiGradientIndexFrom, uiGradientIndexTo, t));
        ShaderGlobals.SetColor("_GradientTintColorB", end);
        ShaderGlobals.SetColor("_UISolidColorA", Lerp(gradients.SolidColorArray, uiGradientIndexFrom, uiGradientIndexTo, t));
        ShaderGlobals.SetColor("_UISolidColorB", end);
    }

    private static void SetIconTint(string name, Color[] colors, int index)
    {
        if (index >= 0 && index < colors.Length)
        {
            ShaderGlobals.SetColor(name, colors[index]);
        }
    }

    private static Color Lerp(Color[] colors, int from, int to, float t)
    {
        Color a = colors[from];
        Color b = colors[to];
        // Weighted this way the fade ends exactly on the target colour.
        float s = 1f - t;
        return new Color((a.R * s) + (b.R * t), (a.G * s) + (b.G * t), (a.B * s) + (b.B * t), (a.A * s) + (b.A * t));
    }

    /// <summary>The row whose name is <paramref name="biomeName"/>, else the first row.</summary>
    public BiomeSettings GetBiom(string biomeName)
    {
        foreach (BiomeSettings row in Biomes)
        {
            if (string.Equals(row.Name, biomeName, StringComparison.Ordinal))
            {
                return row;
            }
        }

        return Biomes.Length > 0 ? Biomes[0] : throw new InvalidOperationException("LevelGenerationManagerSettings has no biome rows.");
    }
}
