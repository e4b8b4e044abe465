namespace Ovra.Engine.Physics;

/// <summary>A touch that began or ended at a sync, waiting to be told to the body's handlers.</summary>
internal readonly record struct ContactEvent(KinematicBody Body, ContactPair Pair, bool Enter);
