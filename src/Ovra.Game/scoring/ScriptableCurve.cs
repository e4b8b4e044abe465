using Ovra.Engine.Assets;

namespace Ovra.Scores;

/// <summary>An authored curve asset evaluated by the scoring terms of building types.</summary>
public sealed class ScriptableCurve : DataAsset
{
    public Curve Curve { get; set; } = new();

    /// <summary>The curve's value at t; t may lie outside [0, 1].</summary>
    public float Evaluate(float t) => Curve.Evaluate(t);
}
