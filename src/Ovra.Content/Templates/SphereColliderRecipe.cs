/*
 * Adds a sphere collider from a centre and radius, without using the part's mesh, so a part with
 * no shapes can have one.
 */
using System.Numerics;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Templates;

public sealed class SphereColliderRecipe : ColliderRecipe
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    public override Collider Add(SceneObject obj, Mesh? partMesh)
    {
        var collider = obj.AddComponent<SphereCollider>();
        // These stay in recipe units; the template's Scale is not applied.
        collider.Center = Center;
        collider.Radius = Radius;
        collider.IsTrigger = IsTrigger;
        return collider;
    }
}
