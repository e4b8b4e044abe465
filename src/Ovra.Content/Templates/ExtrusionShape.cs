using System.Numerics;
using Ovra.Content.Art;
using Ovra.Engine;

namespace Ovra.Content.Templates;

/// <summary>A ground outline (x along X, y along Z) raised to a height.</summary>
public sealed class ExtrusionShape : ShapeRecipe
{
    public List<Vector2> Outline { get; set; } = new();

    public float Height { get; set; } = 1f;

    public override void Build(MeshBuilder builder, Color32 color) =>
        Shapes.Extrusion(builder, Vector3.Zero, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Outline), Height, color);
}
