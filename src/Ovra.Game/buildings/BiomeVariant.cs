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

            variant.Asset.SceneObject.SetActive(false);
            if ((variant.BiomeType & biome) == biome && variant.BiomeType != BiomeType.None)
            {
                variant.Asset.SceneObject.SetActive(true);
            }
        }
    }
}
