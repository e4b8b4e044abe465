namespace Ovra.Engine.Physics;

/// <summary>Whether a query sees trigger colliders: as <see cref="Physics.QueriesHitTriggers"/> says, always, or never.</summary>
public enum QueryTriggerInteraction
{
    UseGlobal,
    Ignore,
    Collide,
}
