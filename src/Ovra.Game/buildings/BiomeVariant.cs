/*
 * Switches parts of a building's art on or off by biome. On the first frame each row's part is
 * hidden, then shown again if its mask covers the current biome. Cloning rebuilds the rows against
 * the copy, so the switch acts on the copy's own parts.
 */
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Buildings;

/// <summary>Shows the parts of building art that belong to the current biome; several may show at once.</summary>
public sealed class BiomeVariant : Component
{
    private List<VariantData> _biomeAssetVariants = new();

    public List<VariantData> BiomeAssetVariants
    {
        get => _biomeAssetVariants;
        set => _biomeAssetVariants = value;
    }

    protected override void OnFirstFrame()
    {
        BiomeType biome = LevelGenerationManager.CurrentBiome;
        foreach (VariantData variant in _biomeAssetVariants)
        {
            if (variant.Asset == null)
            {
                continue;
            }

            // Hidden per row, so when two rows name one part the last row decides.
            variant.Asset.SceneObject.SetActive(false);
            // The row must hold every bit of the biome: mask 6 shows for biome 2, not for 1.
            if ((variant.BiomeType & biome) == biome && variant.BiomeType != BiomeType.None)
            {
                variant.Asset.SceneObject.SetActive(true);
            }
        }
    }

    /// <summary>A copy's rows point at the copy's own parts, found by the same child path as in the template.</summary>
    protected override void OnCloned(Component source)
    {
        var template = (BiomeVariant)source;
        var rows = new List<VariantData>(template._biomeAssetVariants.Count);
        foreach (VariantData row in template._biomeAssetVariants)
        {
            rows.Add(new VariantData { Asset = Counterpart(template.Transform, row.Asset), BiomeType = row.BiomeType });
        }

        _biomeAssetVariants = rows;
    }

    private Transform? Counterpart(Transform templateRoot, Transform? asset)
    {
        if (asset == null)
        {
            return null;
        }

        // Filled from the part upward, so it pops from the root down: child 0 of child 2 pushes 0,
        // 2 and pops 2, 0.
        var path = new Stack<int>();
        Transform? step = asset;
        while (step != null && step != templateRoot)
        {
            path.Push(step.SiblingIndex);
            step = step.Parent;
        }

        if (step == null)
        {
            // A part outside the template's hierarchy has no counterpart, so the copy shares it.
            return asset;
        }

        Transform found = Transform;
        while (path.Count > 0)
        {
            found = found.GetChild(path.Pop());
        }

        return found;
    }
}
