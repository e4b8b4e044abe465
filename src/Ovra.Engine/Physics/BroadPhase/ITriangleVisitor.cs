namespace Ovra.Engine.Physics;

/// <summary>Receives the triangles a bounding-volume query reaches; returning false stops the query.</summary>
internal interface ITriangleVisitor
{
    bool Visit(TriangleBvh bvh, int slot);
}
