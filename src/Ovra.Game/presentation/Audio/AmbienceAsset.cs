using Ovra.Engine.Assets;
using Ovra.Engine.Audio;
using Ovra.Island.Generation;

namespace Ovra.Audio;

/// <summary>A looped ambience bed: biome beds match on biome and night, weather beds on rain and wind.</summary>
public sealed class AmbienceAsset : DataAsset
{
    public BiomeType BiomeType;
    public bool Night;
    public bool Rain;
    public bool Wind;
    public AudioClip? AudioClip;
    public float MaxVolume = 1f;
}
