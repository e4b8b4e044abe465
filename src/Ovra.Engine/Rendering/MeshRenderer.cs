using System.Numerics;

namespace Ovra.Engine.Rendering;

/// <summary>Draws a mesh with its materials (one per sub-mesh) at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private Bounds _worldBounds;
    private Mesh? _boundsMesh;
    private int _boundsTransformVersion = -1;
    private int _boundsMeshVersion = -1;
    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (!ReferenceEquals(_mesh, value))
            {
                _mesh = value;
                CullIndex.MarkDirty(this);
            }
        }
    }

    /// <summary>World-space bounds of the mesh (the box around the transformed local bounds), kept until the transform, the mesh or its bounds change.</summary>
    public override Bounds WorldBounds
    {
        get
        {
            if (BoundsStale)
            {
                var mesh = Mesh;
                _boundsMesh = mesh;
                _boundsMeshVersion = mesh?.BoundsVersion ?? 0;
                _boundsTransformVersion = Transform.Version;
                _worldBounds = mesh == null
                    ? new Bounds(Transform.Position, default)
                    : TransformBounds(mesh.Bounds, Transform.LocalToWorldMatrix);
            }

            return _worldBounds;
        }
    }

    internal bool BoundsStale =>
        _boundsTransformVersion != Transform.Version || !ReferenceEquals(_boundsMesh, Mesh) || _boundsMeshVersion != (Mesh?.BoundsVersion ?? 0);

    /// <summary>The renderer's leaf in the culling tree, or -1.</summary>
    internal int CullProxy { get; set; } = -1;

    /// <summary>The renderer's id in the culling index while it is registered, or -1; the tree's leaves carry it.</summary>
    internal int CullId { get; set; } = -1;

    /// <summary>Where the renderer sits in the culling index's list of mesh renderers.</summary>
    internal int CullSlot { get; set; } = -1;

    /// <summary>The culling index has seen its current box (a zero box has no leaf: it is never culled).</summary>
    internal bool CullPlaced { get; set; }

    /// <summary>Waiting in the culling index's list of renderers to refresh.</summary>
    internal bool CullQueued { get; set; }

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

    internal override void OnTransformChanged() => CullIndex.MarkDirty(this);

    internal override Mesh? PrepareMesh(Camera camera, out Matrix4x4 world)
    {
        world = Transform.LocalToWorldMatrix;
        return Mesh;
    }
}
