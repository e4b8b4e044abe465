using Ovra.Engine;
using Ovra.Engine.Assets;

namespace Ovra.UI.General;

/// <summary>Per-biome interface colours: the gradient's start and end and the solid colour.</summary>
public sealed class UIGradientColorVariants : DataAsset
{
    public Color[] GradientColorArrayStart = [];

    public Color[] GradientColorArrayEnd = [];

    public Color[] SolidColorArray = [];
}
