using System.Numerics;
using Ovra.Content.Art;
using Ovra.Engine;

namespace Ovra.Content.Templates;

/// <summary>A tapered cylinder, for towers, trunks and chimneys that narrow upward.</summary>
public sealed class FrustumShape : ShapeRecipe
{
    public float BottomRadius { get; set; } = 0.5f;

    public float TopRadius { get; set; } = 0.25f;

    public float Height { get; set; } = 1f;

    public int Segments { get; set; } = 8;

    public override void Build(MeshBuilder builder, Color32 color) => Shapes.Frustum(builder, Vector3.Zero, BottomRadius, TopRadius, Height, Segments, color);
}
