using System.Numerics;

namespace Ovra.Content.Templates;

/// <summary>An empty child object that marks a place: a ground point, a snap point, a decoration point.</summary>
public sealed class MarkerRecipe
{
    public string Kind { get; set; } = string.Empty;

    /// <summary>The object's name; the kind when left empty.</summary>
    public string Name { get; set; } = string.Empty;

    public Vector3 Position { get; set; }

    public Vector3 Rotation { get; set; }
}
