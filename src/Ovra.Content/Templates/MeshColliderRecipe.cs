/*
 * Adds to a part's object a mesh collider that uses the very mesh its renderer draws.
 */
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Templates;

/// <summary>A collider with the part's own mesh.</summary>
public sealed class MeshColliderRecipe : ColliderRecipe
{
    public override Collider Add(SceneObject obj, Mesh? partMesh)
    {
        // The mesh is null when the part lists no shapes; TemplateBuilder rethrows this as a
        // RecipeException naming the collider.
        if (partMesh == null)
        {
            throw new ArgumentException("A mesh collider needs a part with shapes.");
        }

        var collider = obj.AddComponent<MeshCollider>();
        collider.SharedMesh = partMesh;
        collider.IsTrigger = IsTrigger;
        return collider;
    }
}
