/*
 * Checks that settings outside their range are corrected when preferences are loaded. The float
 * and int cases go through SaveAndLoadAgain, which writes the value to the file, empties the
 * memory and reads it back. Display settings live in EnginePrefs, a separate store, yet the same
 * PlayerPreferences.Load corrects them or, for a window size, removes them. PlayerPreferences is
 * static, so the constructor and Dispose both reset it.
 */
using Ovra.Core.SaveLoad;
using Ovra.Engine.Hosting;
using Ovra.Engine.Platform;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Persistence;

public sealed class PreferenceRangeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public PreferenceRangeTests() => PlayerPreferences.Reset();

    public void Dispose()
    {
        PlayerPreferences.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// A finite value outside its range goes to the nearest bound, as -5 to 0 for the master
    /// volume, and 0.25 is inside and stays. NaN has no nearest bound, because its comparisons are
    /// false, so the UI scale must come back as 1.
    /// </summary>
    public static TheoryData<string, float, float> Floats => new()
    {
        { PlayerSettings.GLOBAL_UI_SCALE, float.NaN, 1f },
        { PlayerSettings.GLOBAL_UI_SCALE, 0f, PreferenceRanges.MIN_UI_SCALE },
        { PlayerSettings.MASTER_AUDIO_VOLUME, -5f, 0f },
        { PlayerSettings.MUSIC_AUDIO_VOLUME, float.PositiveInfinity, 1f },
        { PlayerSettings.EFFECTS_AUDIO_VOLUME, 0.25f, 0.25f },
        { PlayerSettings.GAMMA, 1e30f, PreferenceRanges.MAX_GAMMA },
        { PlayerSettings.TIME_OF_DAY, float.NegativeInfinity, 0.5f },
        { PlayerSettings.CAMERA_SPEED_MULTILPIER_ZOOM, 3f, 1f },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void A_loaded_float_setting_is_brought_into_its_range(string key, float stored, float loaded)
    {
        PlayerPreferences.SetFloat(key, stored);
        SaveAndLoadAgain();

        // No row expects -1, so a key lost on the way would show up as this default.
        Assert.Equal(loaded, PlayerPreferences.GetFloat(key, -1f));
    }

    /// <summary>
    /// Values go to the nearest bound, 9 to 2 and -4 to 0, but HIGHSCORE_ISLAND starts at 1, so its
    /// 0 is raised. HIGHSCORE passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(PlayerSettings.ANTI_ALIASING, 9, 2)]
    [InlineData(PlayerSettings.HOTKEY_STYLE, -4, 0)]
    [InlineData(PlayerSettings.TWITCH_VOTE_DURATION, int.MaxValue, 2)]
    [InlineData(PlayerSettings.TUTORIAL, 5, 1)]
    [InlineData(PlayerSettings.HIGHSCORE_ISLAND, 0, 1)]
    [InlineData(PlayerSettings.HIGHSCORE, 12345, 12345)]
    public void A_loaded_index_or_flag_is_brought_into_its_range(string key, int stored, int loaded)
    {
        PlayerPreferences.SetInt(key, stored);
        SaveAndLoadAgain();

        Assert.Equal(loaded, PlayerPreferences.GetInt(key, -1));
    }

    [Fact]
    public void The_display_settings_of_the_engine_store_are_brought_into_their_ranges_too()
    {
        EnginePrefs.SetInt(PlayerSettings.VSYNC, 99);
        EnginePrefs.SetInt(PlayerSettings.QUALITY, -1);
        EnginePrefs.SetInt(PlayerSettings.SCREEN_MODE, 1);

        // This test saves no preferences file, so the correction of the engine store must not
        // depend on one being read.
        _host.Await(PlayerPreferences.Load());

        Assert.Equal(5, EnginePrefs.GetInt(PlayerSettings.VSYNC, -1));
        Assert.Equal(0, EnginePrefs.GetInt(PlayerSettings.QUALITY, -1));
        Assert.Equal(1, EnginePrefs.GetInt(PlayerSettings.SCREEN_MODE, -1));
    }

    /// <summary>
    /// Width and height are judged as a pair: 1920 is refused together with a height of 20000. A
    /// null height leaves RESOLUTION_Y unset, and a width on its own is dropped as well.
    /// </summary>
    [Theory]
    [InlineData(1024, 576, true)]
    [InlineData(640, 360, true)]
    [InlineData(0, 0, false)]
    [InlineData(-1920, 1080, false)]
    [InlineData(1, 1, false)]
    [InlineData(1920, 20000, false)]
    [InlineData(1920, null, false)]
    public void A_stored_window_size_is_kept_only_when_a_window_of_that_size_can_show_the_game(int width, int? height, bool kept)
    {
        EnginePrefs.SetInt(PlayerSettings.RESOLUTION_X, width);
        if (height is { } h)
        {
            EnginePrefs.SetInt(PlayerSettings.RESOLUTION_Y, h);
        }

        _host.Await(PlayerPreferences.Load());

        Assert.Equal(kept, PlayerSettings.TryGetStoredResolution(out int w, out int storedHeight));
        // A refused size is removed rather than clamped, so that later readers fall back to their
        // own default.
        Assert.Equal(kept, EnginePrefs.HasKey(PlayerSettings.RESOLUTION_X));
        Assert.Equal(kept, EnginePrefs.HasKey(PlayerSettings.RESOLUTION_Y));
        if (kept)
        {
            Assert.Equal((width, height!.Value), (w, storedHeight));
        }
    }

    [Fact]
    public void A_forgotten_window_size_leaves_the_settings_page_the_display_s_default()
    {
        // The default is expected to be the larger of the two reported sizes, 1600 by 900. A
        // stored 0 by 0 that survived the load would be returned in its place.
        Screen.ReportResolutions([new Resolution(1024, 576, 60), new Resolution(1600, 900, 60)]);
        EnginePrefs.SetInt(PlayerSettings.RESOLUTION_X, 0);
        EnginePrefs.SetInt(PlayerSettings.RESOLUTION_Y, 0);
        _host.Await(PlayerPreferences.Load());

        Assert.Equal(1600, EnginePrefs.GetInt(PlayerSettings.RESOLUTION_X, PlayerSettings.GetDefaultResolutionWidth()));
        Assert.Equal(900, EnginePrefs.GetInt(PlayerSettings.RESOLUTION_Y, PlayerSettings.GetDefaultResolutionHeight()));
        // The list is reported through a static call, so it is emptied again for the tests that
        // follow.
        Screen.ReportResolutions([]);
    }

    /// <summary>
    /// The reset in the middle matters, because Load keeps keys that the file lacks and a value
    /// left in memory could hide a failed save. The last check makes sure the file was really read
    /// and not set aside as unreadable.
    /// </summary>
    private void SaveAndLoadAgain()
    {
        _host.Await(PlayerPreferences.Save());
        PlayerPreferences.Reset();
        _host.Await(PlayerPreferences.Load());
        Assert.True(PlayerPreferences.HadFileToLoad);
    }
}
