using System.Numerics;
using System.Text.Json.Serialization;
using Ovra.Content.Art;
using Ovra.Engine;

namespace Ovra.Content.Templates;

/// <summary>One primitive of a part, placed by its base point and turned by Euler angles in degrees.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(BoxShape), "Box")]
[JsonDerivedType(typeof(PrismShape), "Prism")]
[JsonDerivedType(typeof(GableRoofShape), "GableRoof")]
[JsonDerivedType(typeof(HipRoofShape), "HipRoof")]
[JsonDerivedType(typeof(CylinderShape), "Cylinder")]
[JsonDerivedType(typeof(ConeShape), "Cone")]
[JsonDerivedType(typeof(FrustumShape), "Frustum")]
[JsonDerivedType(typeof(SphereShape), "Sphere")]
[JsonDerivedType(typeof(ExtrusionShape), "Extrusion")]
public abstract class ShapeRecipe
{
    public Vector3 Position { get; set; }

    public Vector3 Rotation { get; set; }

    /// <summary>A palette colour name, or a colour of its own ("#rrggbb").</summary>
    public string Color { get; set; } = string.Empty;

    /// <summary>Adds the shape at the builder's origin; the template builder has set the placement.</summary>
    public abstract void Build(MeshBuilder builder, Color32 color);
}
