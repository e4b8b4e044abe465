/*
 * Describes a cone by radius, height and segment count, which Build passes to Shapes.Cone at the
 * origin in the given colour.
 */
using System.Numerics;
using Ovra.Content.Art;
using Ovra.Engine;

namespace Ovra.Content.Templates;

public sealed class ConeShape : ShapeRecipe
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 1f;

    public int Segments { get; set; } = 8;

    public override void Build(MeshBuilder builder, Color32 color) => Shapes.Cone(builder, Vector3.Zero, Radius, Height, Segments, color);
}
