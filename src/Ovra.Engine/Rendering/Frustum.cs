using System.Numerics;

namespace Ovra.Engine.Rendering;

/// <summary>The six planes of a camera's view volume, taken from its row-vector view-projection matrix.</summary>
public readonly struct Frustum
{
    private readonly Plane _left;
    private readonly Plane _right;
    private readonly Plane _bottom;
    private readonly Plane _top;
    private readonly Plane _near;
    private readonly Plane _far;

    public Frustum(Matrix4x4 m)
    {
        // clip = v * m, so each clip coordinate is v dotted with a column of m; inside means -w <= x,y,z <= w.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = ToPlane(w + x);
        _right = ToPlane(w - x);
        _bottom = ToPlane(w + y);
        _top = ToPlane(w - y);
        _near = ToPlane(w + z);
        _far = ToPlane(w - z);
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public bool Intersects(Bounds bounds) => Intersects(bounds.Center, bounds.Extents);

    internal bool Intersects(Vector3 center, Vector3 extents)
    {
        return Inside(_left, center, extents) && Inside(_right, center, extents) && Inside(_bottom, center, extents)
            && Inside(_top, center, extents) && Inside(_near, center, extents) && Inside(_far, center, extents);
    }

    /// <summary>Whether the box lies wholly inside all six planes.</summary>
    internal bool Contains(Vector3 center, Vector3 extents)
    {
        return Holds(_left, center, extents) && Holds(_right, center, extents) && Holds(_bottom, center, extents)
            && Holds(_top, center, extents) && Holds(_near, center, extents) && Holds(_far, center, extents);
    }

    private static bool Holds(Plane p, Vector3 center, Vector3 extents)
    {
        var radius = (extents.X * MathF.Abs(p.Normal.X)) + (extents.Y * MathF.Abs(p.Normal.Y)) + (extents.Z * MathF.Abs(p.Normal.Z));
        return Vector3.Dot(p.Normal, center) + p.D >= radius;
    }

    private static bool Inside(Plane p, Vector3 center, Vector3 extents)
    {
        var radius = (extents.X * MathF.Abs(p.Normal.X)) + (extents.Y * MathF.Abs(p.Normal.Y)) + (extents.Z * MathF.Abs(p.Normal.Z));
        return Vector3.Dot(p.Normal, center) + p.D >= -radius;
    }

    private static Plane ToPlane(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
