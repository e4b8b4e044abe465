using System.Numerics;
using Ovra.Island.Generation;

namespace Ovra.Content.Islands;

/// <summary>One scatter generator of a level template: a child object at a pose with its authored values.</summary>
public sealed class GeneratorRecipe
{
    /// <summary>The generator's object name; parent targets and distance rules name generators by it.</summary>
    public string Name { get; set; } = string.Empty;

    public Vector3 Position { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get; set; }

    public IslandGenerationData Data { get; set; } = new();
}
