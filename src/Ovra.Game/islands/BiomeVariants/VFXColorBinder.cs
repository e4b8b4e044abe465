using Ovra.Engine.Rendering;

namespace Ovra.VFX;

/// <summary>Feeds the active variant's colour of one particle kind into a four-component property of an effect.</summary>
public sealed class VFXColorBinder : IParticlePropertyBinder
{
    /// <summary>The name of the effect's exposed colour.</summary>
    public string color { get; set; } = "Color";

    public VFXType vfxType { get; set; }

    public VFXColorVariants? VFXColorVariants { get; set; }

    public bool IsValid(ParticleEffect effect) => VFXColorVariants != null && effect.HasVector4(color);

    public void UpdateBinding(ParticleEffect effect) => effect.SetVector4(color, VFXColorVariants!.GetActiveColor(vfxType).ToVector4());
}
