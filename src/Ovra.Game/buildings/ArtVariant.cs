using Ovra.Core;
using Ovra.Core.SaveLoad;
using Ovra.Engine;
using Ovra.Engine.Scenes;

namespace Ovra.Buildings;

/// <summary>
/// On a building art's root: a default look and a facade, chosen by the facade preference named after the type
/// (0 default, 1 facade, 2 a random one per building).
/// </summary>
public sealed class ArtVariant : Component
{
    public const int FACADE_DEFAULT = 0;
    public const int FACADE_SHOWN = 1;
    public const int FACADE_RANDOM = 2;

    private List<SceneObject> _variants = new();
    private BuildingSetting? _buildingSettings;

    /// <summary>Element 0 the default look, element 1 the facade.</summary>
    public List<SceneObject> Variants
    {
        get => _variants;
        set => _variants = value;
    }

    public BuildingSetting? BuildingSettings
    {
        get => _buildingSettings;
        set => _buildingSettings = value;
    }

    /// <summary>Applies and returns the variant the preference asks for; always the default look in the sandbox.</summary>
    public int CheckArtVariant()
    {
        int variant = FACADE_DEFAULT;
        if (GameState.GameMode == GameMode.Highscore && _buildingSettings != null)
        {
            variant = PlayerPreferences.GetInt(_buildingSettings.AssetName, FACADE_DEFAULT);
            if (variant == FACADE_RANDOM)
            {
                variant = GlobalRandom.Range(0, 2);
            }
        }

        SetArtVariant(variant);
        return variant;
    }

    public void SetArtVariant(int variant)
    {
        if (_variants.Count > 0)
        {
            _variants[0].SetActive(variant == 0);
        }

        if (_variants.Count > 1)
        {
            _variants[1].SetActive(variant != 0);
        }
    }
}
