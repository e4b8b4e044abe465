/*
 * Adds a prism of the given Size at the mesh builder's origin; the builder's matrix already holds
 * Position and Rotation.
 */
using System.Numerics;
using Ovra.Content.Art;
using Ovra.Engine;

namespace Ovra.Content.Templates;

public sealed class PrismShape : ShapeRecipe
{
    public Vector3 Size { get; set; } = Vector3.One;

    public override void Build(MeshBuilder builder, Color32 color) => Shapes.Prism(builder, Vector3.Zero, Size, color);
}
