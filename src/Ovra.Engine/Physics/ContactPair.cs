namespace Ovra.Engine.Physics;

/// <summary>A collider of a kinematic body and another collider it touches.</summary>
internal readonly record struct ContactPair(Collider Own, Collider Other);
