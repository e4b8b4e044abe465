using Ovra.Island.Generation;

namespace Ovra.Audio;

/// <summary>What the audio component reads of the running game each frame: the camera zoom and the biome.</summary>
public interface IAudioGameView
{
    /// <summary>The orbit camera's zoom value (0 fully in, 1 fully out, not clamped).</summary>
    float CameraZoomValue { get; }

    /// <summary>The biome of the current island, as the level generation holds it.</summary>
    BiomeType CurrentBiome { get; }
}
