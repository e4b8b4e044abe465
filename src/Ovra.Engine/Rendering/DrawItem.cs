using System.Numerics;

namespace Ovra.Engine.Rendering;

/// <summary>One sub-mesh of one renderer to draw with one material. A text renderer has no mesh.</summary>
public readonly struct DrawItem
{
    public DrawItem(Renderer renderer, Mesh? mesh, int subMesh, Material? material, Matrix4x4 world, float sortKey)
    {
        Renderer = renderer;
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        World = world;
        SortKey = sortKey;
    }

    public Renderer Renderer { get; }

    public Mesh? Mesh { get; }

    public int SubMesh { get; }

    /// <summary>The renderer's own material for the sub-mesh; null means the backend's default.</summary>
    public Material? Material { get; }

    public Matrix4x4 World { get; }

    /// <summary>Squared distance from the camera; transparents draw far to near.</summary>
    public float SortKey { get; }
}
