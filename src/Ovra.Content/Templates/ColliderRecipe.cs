using System.Text.Json.Serialization;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Templates;

/// <summary>A collider on a part's object, in the part's own space.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(BoxColliderRecipe), "Box")]
[JsonDerivedType(typeof(SphereColliderRecipe), "Sphere")]
[JsonDerivedType(typeof(MeshColliderRecipe), "Mesh")]
public abstract class ColliderRecipe
{
    public bool IsTrigger { get; set; }

    /// <summary>Adds the collider; <paramref name="partMesh"/> is the part's own mesh, or null when it has no shapes.</summary>
    public abstract Collider Add(SceneObject obj, Mesh? partMesh);
}
