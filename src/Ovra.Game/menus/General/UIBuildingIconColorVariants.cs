using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Rendering;

namespace Ovra.UI.General;

/// <summary>Per-biome tints of the building icons, one array per channel of the icon mask; index = biome − 1.</summary>
public sealed class UIBuildingIconColorVariants : DataAsset
{
    public Texture2D? TextureToRead;

    /// <summary>Red at half strength: building contrast 1.</summary>
    public Color[] ColorVariantsArrayA = [];

    /// <summary>Red at full strength: building accent 1.</summary>
    public Color[] ColorVariantsArrayB = [];

    /// <summary>Green at half strength: building accent 2.</summary>
    public Color[] ColorVariantsArrayC = [];

    /// <summary>Green at full strength: trees.</summary>
    public Color[] ColorVariantsArrayD = [];

    /// <summary>Blue at half strength: building contrast 2.</summary>
    public Color[] ColorVariantsArrayE = [];

    /// <summary>Blue at full strength: flowers.</summary>
    public Color[] ColorVariantsArrayF = [];
}
