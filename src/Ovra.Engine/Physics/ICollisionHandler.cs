namespace Ovra.Engine.Physics;

/// <summary>
/// Implemented by components that want the touches of a kinematic body's colliders: called for a collider of the
/// body on the collider's own object and on each parent up to the body's object.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);

    void OnCollisionExit(Collision collision);
}
