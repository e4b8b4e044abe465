/*
 * Gives an art root a Hideable component and a child box collider on the hideable layer. Equip
 * takes the box as given, while EquipAroundMeshes first merges the bounds of the meshes under the
 * root and passes the result to Equip. Both can be called again on the same root, as neither the
 * component nor the box is added twice.
 */
using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Environment;

namespace Ovra.Content.Islands;

/// <summary>Makes an art root hideable: the component, and a box on the hideable layer by which buildings cover it.</summary>
public static class HideableScenery
{
    public const string COLLIDER_OBJECT = "Hideable Collider";

    public static void Equip(SceneObject root, Vector3 center, Vector3 size)
    {
        if (root.GetComponent<Hideable>() == null)
        {
            root.AddComponent<Hideable>();
        }

        // The child's name marks a root as equipped: a later call keeps the first box, even when
        // given another centre or size.
        if (root.Transform.Find(COLLIDER_OBJECT) != null)
        {
            return;
        }

        SceneObject box = SceneObject.CreateDetached(COLLIDER_OBJECT);
        box.Layer = Hideable.HIDEABLE_LAYER;
        box.Transform.SetParent(root.Transform, false);
        var collider = box.AddComponent<BoxCollider>();
        collider.Center = center;
        collider.Size = size;
    }

    /// <summary>As <see cref="Equip(SceneObject, Vector3, Vector3)"/>, with the box around the art's meshes.</summary>
    public static void EquipAroundMeshes(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        Bounds? all = null;
        foreach (MeshRenderer renderer in renderers)
        {
            if (renderer.Mesh == null)
            {
                continue;
            }

            Bounds local = renderer.Mesh.Bounds;
            // Corners go from the mesh's space through the world into the root's, because the box
            // will be the root's child.
            Vector3 min = root.Transform.InverseTransformPoint(renderer.Transform.TransformPoint(local.Center - local.Extents));
            Vector3 max = root.Transform.InverseTransformPoint(renderer.Transform.TransformPoint(local.Center + local.Extents));
            // A turned or mirrored child can swap the corners: x from 2 to -1 still gives centre
            // 0.5 and size 3.
            var part = new Bounds((min + max) / 2f, Vector3.Abs(max - min));
            if (all is { } b)
            {
                b.Encapsulate(part);
                all = b;
            }
            else
            {
                all = part;
            }
        }

        // Art without a mesh gets a unit box standing on the root's origin, from height 0 to 1.
        Bounds box = all ?? new Bounds(new Vector3(0f, 0.5f, 0f), Vector3.One);
        Equip(root, box.Center, box.Size);
    }
}
