namespace Ovra.Engine.Rendering;

/// <summary>
/// Feeds a value into an exposed property of a particle effect; the effect asks every binder of its list each frame,
/// before it simulates, and updates only through binders that report themselves valid for it.
/// </summary>
public interface IParticlePropertyBinder
{
    bool IsValid(ParticleEffect effect);

    void UpdateBinding(ParticleEffect effect);
}
