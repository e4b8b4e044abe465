/*
 * Adds a sphere around the mesh builder's origin. Its numbers go unchecked to Shapes.Sphere, whose
 * ArgumentException the template builder reports against this shape.
 */
using System.Numerics;
using Ovra.Content.Art;
using Ovra.Engine;

namespace Ovra.Content.Templates;

/// <summary>A sphere whose position is its centre.</summary>
public sealed class SphereShape : ShapeRecipe
{
    public float Radius { get; set; } = 0.5f;

    public int Segments { get; set; } = 8;

    public int Rings { get; set; } = 5;

    public override void Build(MeshBuilder builder, Color32 color) => Shapes.Sphere(builder, Vector3.Zero, Radius, Segments, Rings, color);
}
