using Ovra.Audio;
using Ovra.Engine.Rendering;
using Ovra.Island.Generation;

namespace Ovra.Environment.Effect;

/// <summary>One instantiated effect of a settings entry, moved and replayed wherever it is needed.</summary>
public sealed record VisualEffectData(int Layer, BiomeType Biome, ParticleEffect? VisualEffect, AudioReference? AudioReference);
