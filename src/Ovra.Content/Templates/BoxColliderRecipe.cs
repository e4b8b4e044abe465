/*
 * Describes a box collider as data and adds it to a part's object, shaped by Center and Size
 * alone, so the part's mesh may be null.
 */
using System.Numerics;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Templates;

public sealed class BoxColliderRecipe : ColliderRecipe
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public override Collider Add(SceneObject obj, Mesh? partMesh)
    {
        var collider = obj.AddComponent<BoxCollider>();
        collider.Center = Center;
        collider.Size = Size;
        collider.IsTrigger = IsTrigger;
        return collider;
    }
}
