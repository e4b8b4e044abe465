/*
 * Gives grid code a cell coordinate that compares by value, through Equals and the operators
 * alike.
 */
namespace Ovra.Core.Spatial;

/// <summary>A pair of 32-bit integers: a grid cell or a cell count per axis.</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int X;
    public int Y;

    public Vector2Int(int x, int y)
    {
        X = x;
        Y = y;
    }

    public readonly bool Equals(Vector2Int other) => X == other.X && Y == other.Y;

    public override readonly bool Equals(object? obj) => obj is Vector2Int other && Equals(other);

    /// <summary>
    /// Agrees with Equals, so equal cells find each other in hash tables. HashCode.Combine is
    /// seeded per process, so the number must not be saved.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    public override readonly string ToString() => "(" + X + ", " + Y + ")";

    public static bool operator ==(Vector2Int left, Vector2Int right) => left.Equals(right);

    public static bool operator !=(Vector2Int left, Vector2Int right) => !left.Equals(right);

    /// <summary>
    /// Works per axis without clamping, so the result may lie outside a grid.
    /// </summary>
    public static Vector2Int operator +(Vector2Int left, Vector2Int right) => new(left.X + right.X, left.Y + right.Y);

    public static Vector2Int operator -(Vector2Int left, Vector2Int right) => new(left.X - right.X, left.Y - right.Y);
}
