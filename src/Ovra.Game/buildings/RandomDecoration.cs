using Ovra.Engine.Scenes;

namespace Ovra.Buildings;

/// <summary>One decoration template and its weight.</summary>
public sealed class RandomDecoration
{
    public SceneObject? Prefab { get; set; }

    public float Chance { get; set; }
}
