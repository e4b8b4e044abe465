namespace Ovra.Engine.Physics;

/// <summary>A collider whose broad-phase box a ray or sweep reaches, with the distance at which it enters that box.</summary>
internal readonly record struct SegmentCandidate(int Data, float Entry);
