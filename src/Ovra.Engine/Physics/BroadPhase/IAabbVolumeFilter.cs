namespace Ovra.Engine.Physics;

/// <summary>A filter over a volume that also tells when a box lies wholly inside it, so nothing below needs asking.</summary>
internal interface IAabbVolumeFilter : IAabbFilter
{
    bool Holds(in Aabb box);
}
