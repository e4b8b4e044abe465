using Ovra.Engine.Scenes;

namespace Ovra.Environment.Effect;

/// <summary>On a collider's object: the surface layer that placement and undo effects use in place of its own.</summary>
public sealed class UndoEffectOverride : Component
{
    public int OverrideLayer { get; set; }
}
