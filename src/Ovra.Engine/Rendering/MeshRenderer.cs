using Ovra.Engine.Scenes;

namespace Ovra.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>Whether the renderer was inside a camera's view in the last rendered frame.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>World-space bounds of the mesh (the box around the transformed local bounds).</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (Mesh == null)
            {
                return new Bounds(Transform.Position, default);
            }

            var local = Mesh.Bounds;
            var m = Transform.LocalToWorldMatrix;
            var min = local.Min;
            var max = local.Max;
            var result = new Bounds(System.Numerics.Vector3.Transform(min, m), default);
            for (var i = 1; i < 8; i++)
            {
                var corner = new System.Numerics.Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
                result.Encapsulate(System.Numerics.Vector3.Transform(corner, m));
            }

            return result;
        }
    }

    protected override void OnEnabled() => RenderRegistry.Add(this);

    protected override void OnDisabled() => RenderRegistry.Remove(this);
}
