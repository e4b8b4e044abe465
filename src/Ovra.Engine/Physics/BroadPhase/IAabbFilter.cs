namespace Ovra.Engine.Physics;

/// <summary>Decides which boxes a tree query descends into and which leaves it returns.</summary>
internal interface IAabbFilter
{
    bool Accepts(in Aabb box);
}
