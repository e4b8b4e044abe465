using Ovra.Engine.Rendering;

namespace Ovra.VFX;

/// <summary>Feeds the island's wind direction into a two-component property of an effect.</summary>
public sealed class VFXDirectionBinder : IParticlePropertyBinder
{
    /// <summary>The name of the effect's exposed direction.</summary>
    public string direction { get; set; } = "Direction";

    public VFXColorVariants? VFXColorVariants { get; set; }

    public bool IsValid(ParticleEffect effect) => VFXColorVariants != null && effect.HasVector2(direction);

    public void UpdateBinding(ParticleEffect effect) => effect.SetVector2(direction, VFXColorVariants!.GetWindDirection());
}
