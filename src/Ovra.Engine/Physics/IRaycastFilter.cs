namespace Ovra.Engine.Physics;

/// <summary>Decides which colliders a filtered ray may stop at; the others it passes through.</summary>
public interface IRaycastFilter
{
    bool Accepts(Collider collider);
}
