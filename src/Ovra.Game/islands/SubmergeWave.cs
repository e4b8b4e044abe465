using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Island;

/// <summary>A wave breaking on a rising island's shore, with a default and a lava look.</summary>
public sealed class SubmergeWave : Component
{
    public SceneObject? DefaultVersion { get; set; }

    public SceneObject? LavaVersion { get; set; }

    /// <summary>Exactly one look is active: the lava one on a Lava island.</summary>
    public void SetBiome(BiomeType biome)
    {
        bool lava = biome == BiomeType.Lava;
        DefaultVersion?.SetActive(!lava);
        LavaVersion?.SetActive(lava);
    }

    /// <summary>Replays the particle effect of the active look.</summary>
    public void Play()
    {
        ParticleEffect? effect = SceneObject.GetComponentInChildren<ParticleEffect>();
        effect?.Play();
    }
}
