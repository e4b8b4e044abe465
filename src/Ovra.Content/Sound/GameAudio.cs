/*
 * Turns the clips of a sound bank into a mixer, sound references and settings that an AudioManager
 * can use. Build runs the constructor, which makes the groups first, then the snapshots and
 * references that point at them, then the settings lists. Configure afterwards hands the result to
 * a manager, together with the volume curves. The bank has to hold the named clips before Build,
 * because the constructor looks them up by name.
 */
using System.Numerics;
using Ovra.Audio;
using Ovra.Engine.Assets;
using Ovra.Engine.Audio;
using Ovra.Island.Generation;

namespace Ovra.Content.Sound;

/// <summary>
/// The game's sound set-up built from the synthesized clips: the mixer with its groups, exposed volumes and
/// snapshots, the sound assets, and the audio component's settings.
/// </summary>
public sealed class GameAudio
{
    /// <summary>
    /// The constructor exposes the group volumes under these names and Configure passes the same
    /// names to the manager, so both sides must use the constants.
    /// </summary>
    public const string MUSIC_PARAMETER = "MusicVolume";
    public const string EFFECT_PARAMETER = "EffectVolume";

    private GameAudio(SoundBank bank)
    {
        // Set before anything else because Reference reads its clips from this property.
        Bank = bank;
        Mixer = new AudioMixer("Game");
        Music = Mixer.AddGroup("Music");
        Effects = Mixer.AddGroup("Effects");
        // Interface, World and Ambience sit under Effects, and Biome and Weather under Ambience,
        // so the one exposed effect volume covers all of them while Music stays separate.
        Interface = Mixer.AddGroup("Interface", Effects);
        World = Mixer.AddGroup("World", Effects);
        Ambience = Mixer.AddGroup("Ambience", Effects);
        Biome = Mixer.AddGroup("Biome", Ambience);
        Weather = Mixer.AddGroup("Weather", Ambience);
        Mixer.ExposeVolume(MUSIC_PARAMETER, Music);
        Mixer.ExposeVolume(EFFECT_PARAMETER, Effects);

        GameSnapshot = Mixer.AddSnapshot("Game");
        NightSnapshot = Mixer.AddSnapshot("Night");
        // Snapshot volumes are in decibels: night takes the ambience down by 2 and the world
        // sounds by 3, and pause lowers both much further.
        NightSnapshot.SetVolume(Ambience, -2f);
        NightSnapshot.SetVolume(World, -3f);
        PauseSnapshot = Mixer.AddSnapshot("Pause");
        PauseSnapshot.SetVolume(World, -12f);
        PauseSnapshot.SetVolume(Ambience, -10f);
        // Names the two groups that the other snapshots lower, so that going back to the game
        // snapshot has a level of 0 dB to return them to.
        foreach (var group in new[] { Ambience, World })
        {
            GameSnapshot.SetVolume(group, 0f);
        }

        PlaceGood = Reference("PlaceGood", World, SoundNames.PLACE_POSITIVE);
        PlaceNeutral = Reference("PlaceNeutral", World, SoundNames.PLACE_NEUTRAL);
        PlaceBad = Reference("PlaceBad", World, SoundNames.PLACE_NEGATIVE);
        Demolish = Reference("Demolish", World, SoundNames.DEMOLISH);
        // Spreads the pitch by 10% either way, so repeated demolishing does not sound identical;
        // the coin gain below uses 5%.
        Demolish.RandomPitch = new Vector2(0.9f, 1.1f);
        // Coins, loops and stingers go to Interface, which no snapshot lowers, so they keep their
        // level at night and during a pause.
        CoinGain = Reference("CoinGain", Interface, SoundNames.COIN_GAIN);
        CoinGain.RandomPitch = new Vector2(0.95f, 1.05f);
        CoinLoss = Reference("CoinLoss", Interface, SoundNames.COIN_LOSS);
        ScoreLoop = Reference("ScoreLoop", Interface, SoundNames.SCORE_LOOP);
        TravelLoop = Reference("TravelLoop", Interface, SoundNames.TRAVEL_LOOP);
        Celebration = Reference("Celebration", Interface, SoundNames.CELEBRATION);
        GameOver = Reference("GameOver", Interface, SoundNames.GAME_OVER);

        // Needs the groups and references made above. Celebration and GameOver are the same
        // objects as the properties, so a change to one shows in both places.
        Settings = new AudioManagerSettings
        {
            Name = "AudioManagerSettings",
            NightRange = new Vector2(0.75f, 0.95f),
            AmbientTransitionSpeed = 0.5f,
            MusicMixerGroup = Music,
            BiomeMixerGroup = Biome,
            WeatherMixerGroup = Weather,
            Celebration = Celebration,
            GameOver = GameOver,
        };

        // MusicComposer registers its tracks with the same count and names, so each index asked
        // for here has a clip.
        for (var i = 0; i < SoundNames.MUSIC_TRACK_COUNT; i++)
        {
            Settings.MusicList.Add(bank.Get(SoundNames.Music(i)));
        }

        Settings.MusicStinger.Add(bank.Get(SoundNames.MUSIC_STINGER));
        foreach (var (kind, name) in InterfaceTable())
        {
            var reference = Reference(kind.ToString(), Interface, name);
            // Only these two kinds get a cool-down; the other references keep the type's default.
            if (kind is UIAudio.MenuClick or UIAudio.SliderChange)
            {
                reference.CoolDown = 0.03f;
            }

            Settings.UIAudioReferences.Add(new UIAudioReference(kind, reference));
        }

        foreach (var biome in SoundBank.Biomes)
        {
            // Parsing throws when a biome name has no BiomeType member spelled the same way, so a
            // rename must be made on both sides.
            var type = Enum.Parse<BiomeType>(biome);
            foreach (var night in new[] { false, true })
            {
                // Each biome gives two assets, day first, and the asset's name is also the key
                // under which AmbienceSounds registered the clip.
                Settings.BiomeAssets.Add(new AmbienceAsset { Name = SoundNames.Ambience(biome, night), BiomeType = type, Night = night, AudioClip = bank.Get(SoundNames.Ambience(biome, night)) });
            }
        }

        // The three assets differ in their flags: rain only, wind only, and both for the storm.
        // Only wind sets a MaxVolume of its own.
        Settings.WeatherAssets.Add(new AmbienceAsset { Name = SoundNames.WEATHER_RAIN, Rain = true, AudioClip = bank.Get(SoundNames.WEATHER_RAIN) });
        Settings.WeatherAssets.Add(new AmbienceAsset { Name = SoundNames.WEATHER_WIND, Wind = true, AudioClip = bank.Get(SoundNames.WEATHER_WIND), MaxVolume = 0.8f });
        Settings.WeatherAssets.Add(new AmbienceAsset { Name = SoundNames.WEATHER_STORM, Rain = true, Wind = true, AudioClip = bank.Get(SoundNames.WEATHER_STORM) });
    }

    public SoundBank Bank { get; }

    public AudioMixer Mixer { get; }

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Effects { get; }

    public AudioMixerGroup Interface { get; }

    public AudioMixerGroup World { get; }

    public AudioMixerGroup Ambience { get; }

    public AudioMixerGroup Biome { get; }

    public AudioMixerGroup Weather { get; }

    public AudioMixerSnapshot GameSnapshot { get; }

    public AudioMixerSnapshot NightSnapshot { get; }

    public AudioMixerSnapshot PauseSnapshot { get; }

    public AudioManagerSettings Settings { get; }

    public AudioReference PlaceGood { get; }

    public AudioReference PlaceNeutral { get; }

    public AudioReference PlaceBad { get; }

    public AudioReference Demolish { get; }

    public AudioReference CoinGain { get; }

    public AudioReference CoinLoss { get; }

    public AudioReference ScoreLoop { get; }

    public AudioReference TravelLoop { get; }

    public AudioReference Celebration { get; }

    public AudioReference GameOver { get; }

    public static GameAudio Build(SoundBank bank)
    {
        // Checked here so that a null bank fails before any part of the mixer is made.
        ArgumentNullException.ThrowIfNull(bank);
        return new GameAudio(bank);
    }

    /// <summary>Gives the audio component its authored values: settings, mixer, volume parameters, curves and snapshots.</summary>
    public void Configure(AudioManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.AudioManagerSettings = Settings;
        manager.AudioMixer = Mixer;
        manager.MusicParameter = MUSIC_PARAMETER;
        manager.EffectParameter = EFFECT_PARAMETER;

        // The slider is heard roughly evenly; the music and effect curves turn it into decibels.
        manager.VolumeCurve = new Curve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 2f));
        // The keys' tangents equal the slopes between them, which keeps the segments straight: 40
        // dB over 0.05 is 800, and 40 dB over 0.95 is about 42.1. An input of 0.5 gives -40 + 0.45
        // × 42.1, about -21 dB. Moving a key means working out its tangents again.
        manager.MusicCurve = DecibelCurve();
        manager.EffectCurve = DecibelCurve();
        manager.GameSnap = GameSnapshot;
        manager.GameSnapNight = NightSnapshot;
        manager.PauseSnap = PauseSnapshot;
    }

    // Silence at 0, then straight in dB from -40 at 0.05 up to 0 dB at 1.
    private static Curve DecibelCurve() =>
        new(new Keyframe(0f, -80f, 800f, 800f), new Keyframe(0.05f, -40f, 800f, 42.1f), new Keyframe(1f, 0f, 42.1f, 42.1f));

    /// <summary>
    /// Makes a reference with a single clip; callers then set extras such as RandomPitch or
    /// CoolDown on the returned object.
    /// </summary>
    private AudioReference Reference(string name, AudioMixerGroup group, string clip) =>
        new() { Name = name, MixerGroup = group, AudioClips = [Bank.Get(clip)] };

    /// <summary>
    /// Each row becomes one reference in the Interface group. A UIAudio kind without a row gets
    /// none, and each clip named here is registered by InterfaceSounds.
    /// </summary>
    private static IEnumerable<(UIAudio Kind, string Clip)> InterfaceTable() =>
    [
        (UIAudio.MenuClick, SoundNames.MENU_CLICK),
        (UIAudio.PackSelected, SoundNames.PACK_SELECTED),
        (UIAudio.MenuSelect, SoundNames.MENU_SELECT),
        (UIAudio.PageExit, SoundNames.PAGE_EXIT),
        (UIAudio.SliderChange, SoundNames.SLIDER_CHANGE),
        (UIAudio.BuildingBarPop, SoundNames.BUILDING_BAR_POP),
        (UIAudio.ActivateBurnCard, SoundNames.ACTIVATE_CARD),
        (UIAudio.DeActivateBurnCard, SoundNames.DEACTIVATE_CARD),
        (UIAudio.ToggleMode, SoundNames.TOGGLE_MODE),
        (UIAudio.RankDown, SoundNames.RANK_DOWN),
        (UIAudio.RankUp, SoundNames.RANK_UP),
        (UIAudio.NewHighScore, SoundNames.NEW_HIGH_SCORE),
        (UIAudio.TutorialOpen, SoundNames.TUTORIAL_OPEN),
        (UIAudio.TutorialClose, SoundNames.TUTORIAL_CLOSE),
        (UIAudio.PlaceSpirit, SoundNames.PLACE_SPIRIT),
    ];
}
