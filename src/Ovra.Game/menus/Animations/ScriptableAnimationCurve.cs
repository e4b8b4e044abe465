using Ovra.Engine.Assets;

namespace Ovra.UI.Animations;

/// <summary>A curve over [0, 1] shared by several animations.</summary>
public sealed class ScriptableAnimationCurve : DataAsset
{
    public Curve Curve = new();
}
