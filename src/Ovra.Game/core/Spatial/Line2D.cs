using System.Numerics;

namespace Ovra.Core.Spatial;

/// <summary>A segment in the horizontal plane (y is world z).</summary>
public struct Line2D
{
    public Vector2 A;
    public Vector2 B;

    public Line2D(Vector2 a, Vector2 b)
    {
        A = a;
        B = b;
    }

    public readonly bool Intersects(ref Line2D other) => Intersects(A, B, other.A, other.B);

    /// <summary>
    /// Orientation-sign test: collinear and parallel segments never cross, and a segment ending on the other crosses it
    /// only when its other end lies strictly to the right.
    /// </summary>
    public static bool Intersects(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        if (Ccw(a0, b0, b1) == Ccw(a1, b0, b1))
        {
            return false;
        }

        return Ccw(a0, a1, b0) != Ccw(a0, a1, b1);
    }

    /// <summary>Whether r lies on the left of p to q, or on that line: the orientation sign of the crossing test.</summary>
    internal static bool Ccw(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) >= (q.Y - p.Y) * (r.X - p.X);
}
