using Ovra.Engine.Scenes;

namespace Ovra.Buildings;

/// <summary>Moves its own object to another layer when the building is set up.</summary>
public sealed class ChangeLayer : Component
{
    public int Layer { get; set; }

    public void Trigger() => SceneObject.Layer = Layer;
}
