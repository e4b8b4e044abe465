/*
 * Checks that rain forced earlier does not linger, in the sound or in the weather's state, once a
 * weather without rain is forced. The test first brings the rain bed up, clears the weather,
 * forces the next one and lets the host run until the fade is over. The order matters: without
 * audible rain at the start, the silence at the end would prove nothing.
 */
using Ovra.Audio;
using Ovra.Engine.Audio;
using Ovra.Game.Tests.Presentation.Audio;
using Ovra.Island;
using Ovra.Island.Generation;

namespace Ovra.Game.Tests.Islands;

public sealed class WeatherEffectManagerTests
{
    private static readonly AudioClip RainClip = AudioTestRig.Clip("rain", 8f);
    private static readonly AudioClip WindClip = AudioTestRig.Clip("wind", 8f);

    [Theory]
    [InlineData("", true)]
    [InlineData("hail", false)]
    public void Forcing_a_weather_that_brings_no_rain_leaves_no_rain_bed_and_no_saved_rain_behind(string name, bool wind)
    {
        using var rig = new AudioTestRig(s =>
        {
            s.AmbientTransitionSpeed = 1f;
            s.WeatherAssets =
            [
                new AmbienceAsset { Rain = true, AudioClip = RainClip },
                new AmbienceAsset { Wind = true, AudioClip = WindClip },
            ];
        });
        var weather = new WeatherEffectManager(new WeatherSettings
        {
            WindEffect = IslandFixture.Template("Wind_Test"),
            BiomeSettings = { new BiomeWeatherEffect { Biome = BiomeType.Temperate, Weathers = { new Weather { WeatherObject = IslandFixture.Template("Storm_Test"), Tickets = 1, UseRainAmbience = true } } } },
        });
        AmbiencePlayer ambience = rig.Manager.AmbiencePlayer!;
        weather.ForceWeatherAndWind("storm", false);
        rig.Host.Step(120);
        // Holds on to this source, because the ambience may choose another as its target later,
        // and it is this one that must fall silent.
        AudioSource rainBed = ambience.WeatherTargetSource;
        Assert.Same(RainClip, rainBed.Clip);
        Assert.True(rainBed.Volume > 0.5f);

        // The sandbox clears the old weather, which leaves the ambience to whatever is forced next.
        weather.ClearWeatherEffects();
        weather.ForceWeatherAndWind(name, wind);
        rig.Host.Step(120);

        Assert.Equal(0f, rainBed.Volume);
        Assert.False(weather.PlayRainSfx);
        Assert.Equal(wind, weather.CurrentWind != null);
        AudioSource now = ambience.WeatherTargetSource;
        // A target playing any clip but the wind counts as volume 0, so the windy case passes only
        // if the wind clip itself has faded in fully.
        Assert.Equal(wind ? 1f : 0f, now.Clip == WindClip ? now.Volume : 0f, 0.01f);
    }
}
