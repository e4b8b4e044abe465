using System.Numerics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.BurnCards;

/// <summary>The burst played where trees bloomed; its particle effect reads the exposed "Radius".</summary>
public sealed class BloomingTreesFx : Component
{
    internal ParticleEffect? _vfx;

    public void PlayFx(Vector3 centre, float radius)
    {
        Transform.Position = centre;
        if (_vfx == null)
        {
            return;
        }

        _vfx.SetFloat(ParticleEffect.RADIUS_PROPERTY, radius * 0.5f);
        _vfx.Play();
    }
}
