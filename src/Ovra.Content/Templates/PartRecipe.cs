using System.Numerics;

namespace Ovra.Content.Templates;

/// <summary>One child object of a template: its placement, its shapes (merged into one mesh), its colliders, its children and markers in order.</summary>
public sealed class PartRecipe
{
    public string Name { get; set; } = string.Empty;

    public Vector3 Position { get; set; }

    public Vector3 Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>The shader of the part's material; the kit's vertex-colour shader when empty.</summary>
    public string Shader { get; set; } = string.Empty;

    /// <summary>How far the part's shapes lean with the wind per unit of height above the art's foot; 0 keeps them still.</summary>
    public float Sway { get; set; }

    public List<ShapeRecipe> Shapes { get; set; } = new();

    public List<ColliderRecipe> Colliders { get; set; } = new();

    public List<PartRecipe> Children { get; set; } = new();

    public List<MarkerRecipe> Markers { get; set; } = new();
}
