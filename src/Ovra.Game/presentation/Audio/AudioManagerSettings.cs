/*
 * Holds the sound data that AudioManager reads and passes to its music and ambience players, and
 * finds ambience assets by exact match on their flags.
 */
using System.Numerics;
using Ovra.Engine.Assets;
using Ovra.Engine.Audio;
using Ovra.Island.Generation;

namespace Ovra.Audio;

/// <summary>The authored sound set-up: music, interface table, ambience, mixer groups, stingers and listener offsets.</summary>
public sealed class AudioManagerSettings : DataAsset
{
    public List<AudioClip> MusicList = [];
    public List<UIAudioReference> UIAudioReferences = [];
    public List<AmbienceAsset> BiomeAssets = [];
    public List<AmbienceAsset> WeatherAssets = [];

    /// <summary>The day fractions counted as night, both ends excluded.</summary>
    public Vector2 NightRange;

    public float AmbientTransitionSpeed = 1f;
    public AudioMixerGroup? MusicMixerGroup;
    public AudioMixerGroup? BiomeMixerGroup;
    public AudioMixerGroup? WeatherMixerGroup;
    public List<AudioClip> MusicStinger = [];
    public AudioReference? Celebration;
    /// <summary>
    /// Passed to the music's FadeDown with the celebration. It is not taken from the clip's length,
    /// so the two have to be matched by hand.
    /// </summary>
    public float CelebrationTime = 7f;
    public AudioReference? GameOver;
    public float GameOverTime = 2f;
    /// <summary>
    /// Local listener offset at zoom 0; the end position applies at zoom 1.
    /// </summary>
    public Vector3 AudioistenerStartPosition = new(0f, 15f, 50f);
    public Vector3 AudioistenerEndPosition = Vector3.Zero;

    /// <summary>
    /// The first match in list order wins. A missing night asset gives null, not the day asset of
    /// the same biome.
    /// </summary>
    public AmbienceAsset? FindBiomeAsset(BiomeType biomeType, bool night)
    {
        foreach (var asset in BiomeAssets)
        {
            if (asset.Night == night && asset.BiomeType == biomeType)
            {
                return asset;
            }
        }

        return null;
    }

    /// <summary>
    /// Both flags must match: rain with wind is not answered by an asset marked for rain alone.
    /// </summary>
    public AmbienceAsset? FindWeatherAssets(bool rain, bool wind)
    {
        foreach (var asset in WeatherAssets)
        {
            if (asset.Rain == rain && asset.Wind == wind)
            {
                return asset;
            }
        }

        return null;
    }
}
