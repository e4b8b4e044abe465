/*
 * Describes a gable roof by size and overhang, zero unless set, which Build passes to
 * Shapes.GableRoof at the origin.
 */
using System.Numerics;
using Ovra.Content.Art;
using Ovra.Engine;

namespace Ovra.Content.Templates;

public sealed class GableRoofShape : ShapeRecipe
{
    public Vector3 Size { get; set; } = Vector3.One;

    public float Overhang { get; set; }

    public override void Build(MeshBuilder builder, Color32 color) => Shapes.GableRoof(builder, Vector3.Zero, Size, Overhang, color);
}
