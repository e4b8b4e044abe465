using Ovra.Engine.Platform;
using Ovra.UI.MainMenus;

namespace Ovra.Core.SaveLoad;

/// <summary>
/// The range of every setting that a file may hold. A loaded value outside its range is brought into it, and one
/// that is no number at all (NaN, an infinity) goes back to its default, so an edited or damaged file cannot
/// make the game use a scale of NaN or a volume of -5.
/// </summary>
public static class PreferenceRanges
{
    public const float MIN_UI_SCALE = 0.5f;
    public const float MAX_UI_SCALE = 2f;
    public const float MAX_GAMMA = 20f;

    private static readonly (string Key, float Min, float Max, float Default)[] Floats =
    [
        (PlayerSettings.GLOBAL_UI_SCALE, MIN_UI_SCALE, MAX_UI_SCALE, 1f),
        (PlayerSettings.MASTER_AUDIO_VOLUME, 0f, 1f, 1f),
        (PlayerSettings.MUSIC_AUDIO_VOLUME, 0f, 1f, 1f),
        (PlayerSettings.EFFECTS_AUDIO_VOLUME, 0f, 1f, 1f),
        (PlayerSettings.CAMERA_SPEED_MULTILPIER, 0f, 1f, 0.5f),
        (PlayerSettings.CAMERA_SPEED_MULTILPIER_ROTATION, 0f, 1f, 0.5f),
        (PlayerSettings.CAMERA_SPEED_MULTILPIER_ZOOM, 0f, 1f, 0.5f),
        (PlayerSettings.TIME_OF_DAY, 0f, 1f, 0.5f),
        (PlayerSettings.GAMMA, 0f, MAX_GAMMA, 10f),
    ];

    private static readonly (string Key, int Min, int Max)[] Ints =
    [
        (PlayerSettings.ANTI_ALIASING, 0, 2),
        (PlayerSettings.HOTKEY_STYLE, 0, 2),
        (PlayerSettings.TOOLTIP_STYLE, 0, 1),
        (PlayerSettings.BUILDING_OUTLINE, 0, (int)Rendering.OutlineMode.Affected),
        (PlayerSettings.FOG_DENSITY, 0, 1),
        (PlayerSettings.TWITCH_VOTE_DURATION, 0, 2),
        (PlayerSettings.TWITCH_VOTE_COOLDOWN, 0, 2),
        (PlayerSettings.CAMERA_INVERT_VERTICAL, 0, 1),
        (PlayerSettings.CAMERA_INVERT_HORIZONTAL, 0, 1),
        (PlayerSettings.CAMERA_ALLOW_SCREEN_EDGE_PAN, 0, 1),
        (PlayerSettings.CAMERA_SHAKE, 0, 1),
        (PlayerSettings.DAYNIGHT_CYCLE, 0, 1),
        (PlayerSettings.AUTO_SAVE, 0, 1),
        (PlayerSettings.TUTORIAL, 0, 1),
        (PlayerSettings.SANDBOX_TUTORIAL_ON, 0, 1),
        (PlayerSettings.FIRST_TUTORIAL_PLAYED, 0, 1),
        (PlayerSettings.TOOLBAR_KEYBOARD_SHORTCUTS, 0, 1),
        (PlayerSettings.SANBOX_COLLSION, 0, 1),
        (PlayerSettings.TWITCH_VOTE_ISLANDS, 0, 1),
        (PlayerSettings.TWITCH_VOTE_BUILDING_PACKS, 0, 1),
        (PlayerSettings.TWITCH_VOTE_BURN_CARD_PACKS, 0, 1),
        (PlayerSettings.ALWAYS_ADVANCED_TOOLTIP, 0, 1),
        (PlayerSettings.GAMEPAD_PERSISTANT_TOOLTIP_TOGGLE, 0, 1),
        (PlayerSettings.WORLD_TOOLTIPS, 0, 1),
        (PlayerSettings.NEXT_ISLAND_TIP_COUNT, 0, int.MaxValue),
        (PlayerSettings.HIGHSCORE, 0, int.MaxValue),
        (PlayerSettings.HIGHSCORE_ISLAND, 1, int.MaxValue),
    ];

    private static readonly (string Key, int Min, int Max)[] EngineInts =
    [
        (PlayerSettings.SCREEN_MODE, 0, 2),
        (PlayerSettings.VSYNC, 0, 5),
        (PlayerSettings.QUALITY, 0, 4),
    ];

    /// <summary>A float brought into its range; NaN or an infinity gives <paramref name="defaultValue"/>.</summary>
    public static float Clamp(float value, float min, float max, float defaultValue) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : defaultValue;

    /// <summary>Brings every known setting held in memory, and in the engine's store, into its range; each change is logged.</summary>
    public static void ClampLoaded()
    {
        foreach ((string key, float min, float max, float defaultValue) in Floats)
        {
            if (PlayerPreferences.TryGetFloat(key, out float value) && Clamp(value, min, max, defaultValue) is var clamped && !clamped.Equals(value))
            {
                Log.Warning("The setting \"" + key + "\" held " + value + ", outside " + min + " to " + max + "; it is now " + clamped + ".");
                PlayerPreferences.SetFloat(key, clamped);
            }
        }

        foreach ((string key, int min, int max) in Ints)
        {
            if (PlayerPreferences.TryGetInt(key, out int value) && Math.Clamp(value, min, max) is var clamped && clamped != value)
            {
                Log.Warning("The setting \"" + key + "\" held " + value + ", outside " + min + " to " + max + "; it is now " + clamped + ".");
                PlayerPreferences.SetInt(key, clamped);
            }
        }

        foreach ((string key, int min, int max) in EngineInts)
        {
            if (EnginePrefs.HasKey(key) && EnginePrefs.GetInt(key, min) is var value && Math.Clamp(value, min, max) is var clamped && clamped != value)
            {
                Log.Warning("The display setting \"" + key + "\" held " + value + ", outside " + min + " to " + max + "; it is now " + clamped + ".");
                EnginePrefs.SetInt(key, clamped);
            }
        }

        ForgetUnusableResolution();
    }

    /// <summary>
    /// A stored window size that cannot show the game (0 x 0, half a pair, a size no display has) is forgotten, so
    /// the window and the settings page take the default size instead of a clamped one.
    /// </summary>
    private static void ForgetUnusableResolution()
    {
        bool stored = EnginePrefs.HasKey(PlayerSettings.RESOLUTION_X) || EnginePrefs.HasKey(PlayerSettings.RESOLUTION_Y);
        if (!stored || PlayerSettings.TryGetStoredResolution(out _, out _))
        {
            return;
        }

        Log.Warning("The display settings held the window size " + EnginePrefs.GetInt(PlayerSettings.RESOLUTION_X, 0) + " x "
            + EnginePrefs.GetInt(PlayerSettings.RESOLUTION_Y, 0) + ", which cannot be used; the default size is used instead.");
        EnginePrefs.DeleteKey(PlayerSettings.RESOLUTION_X);
        EnginePrefs.DeleteKey(PlayerSettings.RESOLUTION_Y);
    }
}
