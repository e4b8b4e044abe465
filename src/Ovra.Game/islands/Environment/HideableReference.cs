using Ovra.Engine.Scenes;

namespace Ovra.Environment;

/// <summary>On each hideable collider's object: leads a physics hit back to its hideable.</summary>
public sealed class HideableReference : Component
{
    public Hideable? Hideable { get; set; }
}
