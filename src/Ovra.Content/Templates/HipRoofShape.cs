using System.Numerics;
using Ovra.Content.Art;
using Ovra.Engine;

namespace Ovra.Content.Templates;

public sealed class HipRoofShape : ShapeRecipe
{
    public Vector3 Size { get; set; } = Vector3.One;

    public float Overhang { get; set; }

    /// <summary>Ridge length as a share of the depth; 0 gives a pyramid.</summary>
    public float Ridge { get; set; }

    public override void Build(MeshBuilder builder, Color32 color) => Shapes.HipRoof(builder, Vector3.Zero, Size, Overhang, Ridge, color);
}
