using System.Numerics;

namespace Ovra.Engine.Rendering;

/// <summary>Draws a mesh with its materials (one per sub-mesh) at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>World-space bounds of the mesh (the box around the transformed local bounds).</summary>
    public override Bounds WorldBounds
    {
        get
        {
            if (Mesh == null)
            {
                return new Bounds(Transform.Position, default);
            }

            return TransformBounds(Mesh.Bounds, Transform.LocalToWorldMatrix);
        }
    }

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        if (local.Extents == Vector3.Zero)
        {
            return new Bounds(Vector3.Transform(local.Center, m), default);
        }

        var min = local.Min;
        var max = local.Max;
        var result = new Bounds(Vector3.Transform(min, m), default);
        for (var i = 1; i < 8; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            result.Encapsulate(Vector3.Transform(corner, m));
        }

        return result;
    }

    internal override Mesh? PrepareMesh(Camera camera, out Matrix4x4 world)
    {
        world = Transform.LocalToWorldMatrix;
        return Mesh;
    }
}
