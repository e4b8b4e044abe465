using Ovra.Engine.Scenes;

namespace Ovra.Engine.Physics;

/// <summary>A touch between a collider of a kinematic body (<see cref="ThisCollider"/>) and another collider.</summary>
public readonly struct Collision
{
    public Collision(Collider thisCollider, Collider collider)
    {
        ThisCollider = thisCollider;
        Collider = collider;
    }

    public Collider ThisCollider { get; }

    /// <summary>The other collider; it may have been destroyed when this is an exit.</summary>
    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;
}
