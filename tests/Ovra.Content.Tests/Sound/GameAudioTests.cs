/*
 * Checks the audio set-up that GameAudio builds from a synthesized SoundBank. It first looks for a
 * clip for each interface sound, biome and weather, then configures a live AudioManager with the
 * set-up, plays sounds, moves the volumes and measures the mixed output.
 */
using Ovra.Audio;
using Ovra.Content.Sound;
using Ovra.Engine.Audio;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Content.Tests.Sound;

public class GameAudioTests
{
    [Fact]
    public void The_set_up_covers_every_interface_kind_biome_and_weather_and_runs_in_the_audio_component()
    {
        using var host = new HeadlessHost();
        var audio = GameAudio.Build(SoundBank.Build());
        var settings = audio.Settings;

        // Both sides are sorted, so the lists match only if each kind has exactly one reference; a
        // missing or doubled one fails.
        Assert.Equal(Enum.GetValues<UIAudio>().Order(), settings.UIAudioReferences.Select(r => r.UIAudio).Order());
        foreach (var biome in Enum.GetValues<BiomeType>().Where(b => b != BiomeType.None))
        {
            Assert.NotNull(settings.FindBiomeAsset(biome, false)?.AudioClip);
            Assert.NotNull(settings.FindBiomeAsset(biome, true)?.AudioClip);
        }

        foreach (var (rain, wind) in new[] { (true, false), (false, true), (true, true) })
        {
            Assert.NotNull(settings.FindWeatherAssets(rain, wind)?.AudioClip);
        }

        // Neither rain nor wind is no weather, so there is no asset to find.
        Assert.Null(settings.FindWeatherAssets(false, false));
        Assert.True(settings.MusicList.Count >= 3);

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.AddComponent<AudioListener>();
        var manager = new SceneObject("Audio").AddComponent<AudioManager>();
        // The manager gets its settings before Initialize runs.
        audio.Configure(manager);
        manager.Initialize();
        host.Step();

        foreach (var kind in Enum.GetValues<UIAudio>())
        {
            AudioManager.PlayUI(kind);
        }

        AudioManager.ChangeMusicVolume(0f);
        Assert.Equal(-80f, audio.Music.VolumeDb, 1e-3f);
        // Louder all the way up the slider, never above 0 dB.
        var last = -80f;
        // Adding 0.05 repeatedly gathers rounding error and may stop short of 1, so full volume is
        // set separately below.
        for (var v = 0.05f; v <= 1f; v += 0.05f)
        {
            AudioManager.ChangeMusicVolume(v);
            // The previous level is the lower bound, so any drop fails.
            Assert.InRange(audio.Music.VolumeDb, last, 0.001f);
            last = audio.Music.VolumeDb;
        }

        AudioManager.ChangeMusicVolume(1f);
        AudioManager.ChangeEffectVolume(1f);
        Assert.Equal((0f, 0f), (audio.Music.VolumeDb, audio.Effects.VolumeDb));
        host.Step(5);
        Assert.True(host.Audio.LastPeak > 0f);
        // -1 dB is about 0.891 in linear terms, so with everything playing at full volume the peak
        // must stay below that, and above zero to prove that something sounds.
        Assert.True(host.Audio.LastPeak < AudioGain.DbToLinear(-1f));
    }
}
