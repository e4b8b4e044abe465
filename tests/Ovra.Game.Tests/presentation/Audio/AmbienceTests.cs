/*
 * Checks how the ambience player chooses and fades its biome and weather beds from biome, time of
 * day, weather and overall level. Tests build a rig through NewRig, change input through the
 * static AudioManager calls or the rig's view, then step the host and read source volumes. The
 * expected numbers rest on 60 frames per second, a fade speed of 0.5 per second and a start delay
 * of about one second, so changing any of these shifts the step counts.
 */
using System.Numerics;
using Ovra.Audio;
using Ovra.Engine.Audio;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Game.Tests.Presentation.Audio;

public class AmbienceTests
{
    private static readonly AudioClip DayClip = AudioTestRig.Clip("day", 8f);
    private static readonly AudioClip NightClip = AudioTestRig.Clip("night", 8f);
    private static readonly AudioClip RainClip = AudioTestRig.Clip("rain", 8f);
    private static readonly AudioClip WindClip = AudioTestRig.Clip("wind", 8f);

    /// <summary>
    /// The rain and day assets have maxima below 1, so a test can tell a bed that stopped at its
    /// own limit from one that reached full level. Night and wind leave MaxVolume at its default,
    /// which the tests expect to be 1.
    /// </summary>
    private static AudioTestRig NewRig() => new(s =>
    {
        s.NightRange = new Vector2(0.7f, 0.9f);
        s.AmbientTransitionSpeed = 0.5f;
        s.BiomeAssets =
        [
            new AmbienceAsset { BiomeType = BiomeType.Tundra, AudioClip = DayClip, MaxVolume = 0.8f },
            new AmbienceAsset { BiomeType = BiomeType.Tundra, Night = true, AudioClip = NightClip },
        ];
        s.WeatherAssets =
        [
            new AmbienceAsset { Rain = true, AudioClip = RainClip, MaxVolume = 0.6f },
            new AmbienceAsset { Wind = true, AudioClip = WindClip },
        ];
    });

    /// <summary>
    /// Both ends are excluded: 0.7 and 0.9 equal the limits and count as day, while 0.75 is night.
    /// No frame is stepped, so IsNight has to be right as soon as SetTimeOfDay returns.
    /// </summary>
    [Theory]
    [InlineData(0.7f, false)]
    [InlineData(0.75f, true)]
    [InlineData(0.9f, false)]
    [InlineData(0.2f, false)]
    public void Night_is_strictly_inside_the_range(float time, bool night)
    {
        using var rig = NewRig();
        AudioManager.SetTimeOfDay(time);
        Assert.Equal(night, rig.Manager.AmbiencePlayer!.IsNight);
    }

    [Fact]
    public void A_biome_bed_starts_after_the_delay_and_the_night_bed_cross_fades_in()
    {
        using var rig = NewRig();
        var ambience = rig.Manager.AmbiencePlayer!;
        rig.View.CurrentBiome = BiomeType.Tundra;
        // The rig has already run one frame, so these 60 end right at the edge of the delay with
        // no clip assigned yet.
        rig.Host.Step(60);
        Assert.Null(ambience.BiomeA.Clip);

        // The biome change is seen in one frame and applied in the next.
        rig.Host.Step(2);
        var dayBed = ambience.BiomeTargetSource;
        Assert.Same(DayClip, dayBed.Clip);
        Assert.True(dayBed.IsPlaying);
        // The start position within the clip is not fixed, only bounded: it must lie in the first
        // 95 percent, here 0 to 7.6 seconds.
        Assert.InRange(dayBed.Time, 0f, 8f * 0.95f);
        // Reaching 0.8 at 0.5 per second takes 1.6 seconds, or 96 frames, so 120 leave a margin.
        rig.Host.Step(120);
        Assert.Equal(0.8f, dayBed.Volume, 1e-3f);

        AudioManager.SetTimeOfDay(0.8f);
        rig.Host.Step();
        var nightBed = ambience.BiomeTargetSource;
        Assert.NotSame(dayBed, nightBed);
        Assert.Same(NightClip, nightBed.Clip);
        // One second moves each bed by 0.5: night rises from 0 to 0.5 while day falls from 0.8 to
        // 0.3.
        rig.Host.Step(60);
        Assert.Equal(0.5f, nightBed.Volume, 0.02f);
        Assert.Equal(0.8f - 0.5f, dayBed.Volume, 0.02f);
    }

    [Fact]
    public void The_overall_level_fades_both_beds_and_brings_them_back()
    {
        using var rig = NewRig();
        var ambience = rig.Manager.AmbiencePlayer!;
        rig.View.CurrentBiome = BiomeType.Tundra;
        rig.Host.Step(62);
        AudioManager.SetWeather(false, true);
        rig.Host.Step(180);
        var bed = ambience.BiomeTargetSource;
        var weather = ambience.WeatherTargetSource;
        Assert.Equal((0.8f, 1f), (bed.Volume, weather.Volume));

        AudioManager.SetTargetAmbienceVolume(0f);
        // The overall level moves at 1 per second and is at 0.5 after 30 frames. The bed follows
        // at its own 0.5 per second, so it has lost only 0.25 and is not simply multiplied by the
        // level.
        rig.Host.Step(30);
        Assert.Equal(0.5f, ambience.Volume, 0.02f);
        Assert.Equal(0.8f - 0.25f, bed.Volume, 0.02f);
        // With 130 frames in total, the wind bed has the 120 it needs to fall from 1 to exactly 0.
        rig.Host.Step(100);
        Assert.Equal((0f, 0f), (bed.Volume, weather.Volume));

        AudioManager.SetTargetAmbienceVolume(1f);
        rig.Host.Step(240);
        Assert.Equal((0.8f, 1f), (bed.Volume, weather.Volume));
    }

    [Fact]
    public void Weather_set_during_the_start_delay_is_recorded_but_fades_only_after_it()
    {
        using var rig = NewRig();
        var ambience = rig.Manager.AmbiencePlayer!;

        AudioManager.SetWeather(true, false);
        var target = ambience.WeatherTargetSource;
        Assert.Same(RainClip, target.Clip);
        Assert.True(target.IsPlaying);
        rig.Host.Step(30);
        Assert.Equal(0f, target.Volume);

        rig.Host.Step(60);
        Assert.True(target.Volume > 0f);
    }

    [Fact]
    public void Clearing_the_weather_fades_to_silence_instead_of_bringing_an_older_bed_back()
    {
        using var rig = NewRig();
        var ambience = rig.Manager.AmbiencePlayer!;
        rig.Host.Step(61);
        AudioManager.SetWeather(true, false);
        rig.Host.Step(60);
        AudioManager.SetWeather(false, true);
        rig.Host.Step(240);
        // The two weather sources take turns as the target, so the one that is not the target
        // still holds the rain clip.
        var older = ambience.WeatherTargetSource == ambience.WeatherA ? ambience.WeatherB : ambience.WeatherA;
        Assert.Same(RainClip, older.Clip);

        AudioManager.SetWeather(false, false);
        // Clearing the weather makes the rain source the target again, which could revive rain.
        // Both volumes must therefore end at zero.
        Assert.Same(older, ambience.WeatherTargetSource);
        rig.Host.Step(240);

        Assert.Equal((0f, 0f), (ambience.WeatherA.Volume, ambience.WeatherB.Volume));
    }

    [Fact]
    public void Time_and_weather_do_nothing_without_an_audio_component()
    {
        using var host = new Ovra.Engine.Hosting.HeadlessHost();
        Assert.Null(AudioManager.Instance);
        AudioManager.SetTimeOfDay(0.5f);
        AudioManager.SetWeather(true, true);
        // Unlike the two calls above, this one needs an instance and throws without it.
        Assert.Throws<InvalidOperationException>(() => AudioManager.SetTargetAmbienceVolume(1f));
    }
}
