using Ovra.Core.Cameras;
using Ovra.Core.ManagerSystem;
using Ovra.Island.Generation;

namespace Ovra.Audio;

/// <summary>
/// The running game as the audio component reads it: the orbit camera's zoom and the level generation's current
/// biome. The camera is looked up on each read because every game start brings a new set of managers.
/// </summary>
public sealed class AudioGameView : IAudioGameView
{
    /// <summary>The camera manager's zoom value; fully zoomed in (0) while the game has no camera manager.</summary>
    public float CameraZoomValue => RootManager.FindManager<CameraManager>()?.ZoomValue() ?? 0f;

    public BiomeType CurrentBiome => LevelGenerationManager.CurrentBiome;
}
