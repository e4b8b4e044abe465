using System.Numerics;

namespace Ovra.Core.Spatial;

/// <summary>A box given by its four corners in order around it.</summary>
public struct Box2D
{
    public Vector2 A;
    public Vector2 B;
    public Vector2 C;
    public Vector2 D;

    public Box2D(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        A = a;
        B = b;
        C = c;
        D = d;
    }

    /// <summary>
    /// Inside when no segment from the point to a corner crosses the two far edges of that corner.
    /// The boundary counts as inside for counter-clockwise corners and outside for clockwise ones.
    /// </summary>
    public readonly bool ContainsPoint(Vector2 point)
    {
        return !CrossesFarEdges(point, A, B, C, D)
            && !CrossesFarEdges(point, B, C, D, A)
            && !CrossesFarEdges(point, C, D, A, B)
            && !CrossesFarEdges(point, D, A, B, C);
    }

    private static bool CrossesFarEdges(Vector2 point, Vector2 corner, Vector2 first, Vector2 second, Vector2 third)
    {
        return Line2D.Intersects(point, corner, first, second) || Line2D.Intersects(point, corner, second, third);
    }
}
