using Ovra.Audio;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;

namespace Ovra.Island;

/// <summary>The authored settings of the rising islands and their waves.</summary>
public sealed class SubmergedIslandManagerSettings : DataAsset
{
    /// <summary>Rise speed in height units per second of every island registered from generation.</summary>
    public float RaiseSpeed { get; set; } = 0.3f;

    public float EnviromentBuildingBounceStrength { get; set; } = 0.2f;

    public float EnviromentBuildingBounceSpeed { get; set; } = 1f;

    public float CameraShakeAmount { get; set; } = 0.2f;

    public float CameraShakeDuration { get; set; } = 5f;

    public float MinPopInDelay { get; set; }

    public float MaxPopInDelay { get; set; } = 0.3f;

    public AudioReference? SubmergeStart { get; set; }

    public AudioReference? SubmergeLoop { get; set; }

    public AudioReference? SubmergeEnd { get; set; }

    /// <summary>An island closer than this to its target no longer counts as moving for audio and waves.</summary>
    public float EndDistance { get; set; }

    /// <summary>The layers the shore rays hit; must include the scratch layer 12.</summary>
    public int LayerMask { get; set; } = 1 << SubmergeWaveSpawner.SCRATCH_LAYER;

    /// <summary>The wave: a template whose root carries a <see cref="SubmergeWave"/>.</summary>
    public Template? WavePrefab { get; set; }

    /// <summary>Seconds between the starts of two ray passes over the islands.</summary>
    public float WaveCooldown { get; set; } = 0.3f;

    public int PooledAmount { get; set; } = 25;

    /// <summary>Rays cast per mesh collider in a pass.</summary>
    public int RayPoints { get; set; } = 10;

    /// <summary>Half the width of the square the rays aim into.</summary>
    public int CenterOffset { get; set; } = 10;
}
