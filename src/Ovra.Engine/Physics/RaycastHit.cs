using System.Numerics;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Physics;

/// <summary>One hit of a ray or sphere cast. A default value holds no collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;

    /// <summary>Surface normal at the hit, facing back towards the ray.</summary>
    public Vector3 Normal;

    /// <summary>Distance along the ray from its origin; 0 for a sphere cast that starts overlapping.</summary>
    public float Distance;

    public Collider? Collider;

    /// <summary>The triangle hit on a mesh collider (its index in the mesh's triangle list), otherwise -1.</summary>
    public int TriangleIndex;

    public readonly Transform? Transform => Collider?.Transform;

    public readonly SceneObject? SceneObject => Collider?.SceneObject;
}
