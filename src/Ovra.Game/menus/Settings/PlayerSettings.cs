using System.Numerics;
using Ovra.Audio;
using Ovra.Core;
using Ovra.Core.SaveLoad;
using Ovra.Engine;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Localization;
using Ovra.UI.General;
using PlatformToolkit;

namespace Ovra.UI.MainMenus;

/// <summary>
/// The preference keys of the player's settings, the selectable languages, the appliers of the display, audio
/// and gamma settings, and the test whether the last save may be continued.
/// </summary>
public static class PlayerSettings
{
    public const float PC_DEFAULT_UI_SCALE = 1f;
    public const float CONSOLE_DEFAULT_UI_SCALE = 1f;

    public const string SCREEN_MODE = "screen_mode";
    public const string VSYNC = "vsync";
    public const string QUALITY = "quality";
    public const string RESOLUTION_X = "res_x";
    public const string RESOLUTION_Y = "res_y";
    public const string GLOBAL_UI_SCALE = "user_ui_scale";
    public const string MASTER_AUDIO_VOLUME = "master_audio_volume";
    public const string MUSIC_AUDIO_VOLUME = "music_audio_volume";
    public const string EFFECTS_AUDIO_VOLUME = "effects_audio_volume";
    public const string ANTI_ALIASING = "anti_aliasing";
    public const string GAMMA = "gamma";
    public const string CAMERA_INVERT_VERTICAL = "camera_invert_vertical";
    public const string CAMERA_INVERT_HORIZONTAL = "camera_invert_horizontal";
    public const string CAMERA_ALLOW_SCREEN_EDGE_PAN = "camera_screen_edge_pan";
    public const string CAMERA_SHAKE = "camera_shake";
    public const string CAMERA_SPEED_MULTILPIER = "camera_speed_multiplier";
    public const string CAMERA_SPEED_MULTILPIER_ROTATION = "camera_speed_multiplier_rotation";
    public const string CAMERA_SPEED_MULTILPIER_ZOOM = "camera_speed_multiplier_zoom";
    public const string HOTKEY_STYLE = "hotkey_style";
    public const string TIME_OF_DAY = "time_of_day";
    public const string DAYNIGHT_CYCLE = "daynight_cycle";
    public const string TOOLTIP_STYLE = "tooltip_style";
    public const string BUILDING_OUTLINE = "building_outline";
    public const string AUTO_SAVE = "auto_save";
    public const string TUTORIAL = "tutorial";
    public const string SANDBOX_TUTORIAL_ON = "sandbox_tutorial";
    public const string FIRST_TUTORIAL_PLAYED = "first_tutorial_played";
    public const string NEXT_ISLAND_TIP_COUNT = "next_island_tip_count";
    public const string FOG_DENSITY = "fog_density";
    public const string TOOLBAR_KEYBOARD_SHORTCUTS = "toolbar_keyboard_shortcuts";
    public const string SANBOX_COLLSION = "sandbox_collision";
    public const string TWITCH_CHANNEL_NAME = "twitch_channel_name";
    public const string TWITCH_VOTE_ISLANDS = "twitch_vote_island";
    public const string TWITCH_VOTE_BUILDING_PACKS = "twitch_vote_building_packs";
    public const string TWITCH_VOTE_BURN_CARD_PACKS = "twitch_vote_burn_card_packs";
    public const string TWITCH_VOTE_DURATION = "twitch_vote_duration";
    public const string TWITCH_VOTE_COOLDOWN = "twitch_vote_cooldown";
    public const string ALWAYS_ADVANCED_TOOLTIP = "always_advanced_tooltip";
    public const string GAMEPAD_PERSISTANT_TOOLTIP_TOGGLE = "gamepad_persistent_tooltip_toggle";
    public const string WORLD_TOOLTIPS = "world_tooltips";
    public const string LAST_SAVE_KEY = GameState.LAST_SAVE_KEY_PREFERENCE;
    public const string LAST_SAVE_VERSION_KEY = GameState.LAST_SAVE_VERSION_PREFERENCE;
    public const string HIGHSCORE = "high_score_real";
    public const string HIGHSCORE_ISLAND = "high_score_island_real";

    // Below this a window cannot show the interface; above it no display goes.
    public const int MIN_RESOLUTION_WIDTH = 640;
    public const int MIN_RESOLUTION_HEIGHT = 360;
    public const int MAX_RESOLUTION = 16384;

    private const int DEFAULT_RESOLUTION_WIDTH = 1920;
    private const int DEFAULT_RESOLUTION_HEIGHT = 1080;
    private const float NEUTRAL_GAMMA = 10f;

    private static readonly (int VSyncCount, int FrameRate)[] FramePacing = [(1, 0), (2, 0), (0, 0), (0, 30), (0, 60), (0, 120)];

    public static LanguagePreset[] LanguagePresets { get; } =
    [
        new("EN", "English"),
        new("ES", "Español"),
        new("ES-419", "Español Latinoamérica"),
        new("PT", "Português"),
        new("FR", "Français"),
        new("IT", "Italiano"),
        new("DE", "Deutsch"),
        new("PL", "Polski"),
        new("TR", "Türkçe"),
        new("UK", "Українська"),
        new("RU", "Русский"),
        new("JA", "日本語"),
        new("KO", "한국어"),
        new("ZH", "简体中文"),
        new("ZH-TW", "繁體中文"),
    ];

    public static bool Loaded { get; private set; }

    /// <summary>Loads the preferences file and applies the stored settings, once per process.</summary>
    public static async Task LoadSettings(InputActionAsset? inputActions, PostProcessVolume? postProcessVolume)
    {
        if (Loaded)
        {
            return;
        }

        await PlayerPreferences.Load();
        ApplyUserSettings(inputActions, postProcessVolume);
        Loaded = true;
    }

    public static void ApplyUserSettings(InputActionAsset? inputActions, PostProcessVolume? postProcessVolume)
    {
        LocalizationHandler.ApplyUserLanguage();
        UIManager.ChangeUIScale(PlayerPreferences.GetFloat(GLOBAL_UI_SCALE, GetDefaultUIScale()));
        SetScreenMode(EnginePrefs.GetInt(SCREEN_MODE, 0));
        SetVSync(EnginePrefs.GetInt(VSYNC, 0));
        SetQuality(EnginePrefs.GetInt(QUALITY, 2));
        SetMasterVolume(PlayerPreferences.GetFloat(MASTER_AUDIO_VOLUME, 1f));
        SetMusicVolume(PlayerPreferences.GetFloat(MUSIC_AUDIO_VOLUME, 1f));
        SetEffectsVolume(PlayerPreferences.GetFloat(EFFECTS_AUDIO_VOLUME, 1f));
        SetAntiAliasing(PlayerPreferences.GetInt(ANTI_ALIASING, 1), Camera.Main);
        SetGamma(PlayerPreferences.GetFloat(GAMMA, NEUTRAL_GAMMA), postProcessVolume);
        if (inputActions != null)
        {
            InputRemaping.LoadBindings(inputActions);
        }
    }

    public static void SetScreenMode(int mode)
    {
        Cursor.LockState = mode == 0 ? CursorLockMode.Confined : CursorLockMode.None;
        Screen.SetResolution(Screen.Width, Screen.Height, ScreenModeToFullScreenMode(mode));
        EnginePrefs.SetInt(SCREEN_MODE, mode);
    }

    /// <summary>Stored "screen_mode" to the window mode: 0 exclusive full screen, 1 full-screen window, else windowed.</summary>
    public static FullScreenMode ScreenModeToFullScreenMode(int mode) => mode switch
    {
        0 => FullScreenMode.ExclusiveFullScreen,
        1 => FullScreenMode.FullScreenWindow,
        _ => FullScreenMode.Windowed,
    };

    /// <summary>Applies the frame pacing of a "vsync" index 0 to 5; any other value is stored and changes nothing.</summary>
    public static void SetVSync(int mode)
    {
        if (mode >= 0 && mode < FramePacing.Length)
        {
            QualityLevels.VSyncCount = FramePacing[mode].VSyncCount;
            QualityLevels.TargetFrameRate = FramePacing[mode].FrameRate;
        }

        EnginePrefs.SetInt(VSYNC, mode);
    }

    /// <summary>
    /// The game camera's anti-aliasing: 1 fast approximate, 0 none, any other value the stronger fast approximate
    /// one (the renderer has no subpixel morphological mode). Does not store the key.
    /// </summary>
    public static void SetAntiAliasing(int index, Camera? camera)
    {
        if (camera == null)
        {
            return;
        }

        camera.Antialiasing = index switch
        {
            1 => AntialiasingMode.Fast,
            0 => AntialiasingMode.None,
            _ => AntialiasingMode.FastHigh,
        };
    }

    /// <summary>The stored "quality" counts down from the best level: 0 selects level 4, 4 selects level 0.</summary>
    public static void SetQuality(int quality) => QualityLevels.Current = QualityLevels.COUNT - 1 - quality;

    public static void SetMasterVolume(float volume)
    {
        PlayerPreferences.SetFloat(MASTER_AUDIO_VOLUME, volume);
        if (AudioManager.Instance != null)
        {
            AudioManager.ChangeMasterVolume(volume);
        }
    }

    public static void SetMusicVolume(float volume)
    {
        PlayerPreferences.SetFloat(MUSIC_AUDIO_VOLUME, volume);
        if (AudioManager.Instance != null)
        {
            AudioManager.ChangeMusicVolume(volume);
        }
    }

    public static void SetEffectsVolume(float volume)
    {
        PlayerPreferences.SetFloat(EFFECTS_AUDIO_VOLUME, volume);
        if (AudioManager.Instance != null)
        {
            AudioManager.ChangeEffectVolume(volume);
        }
    }

    /// <summary>Sets the grading gamma from the "gamma" setting, 10 being neutral; a volume without the effect is left alone.</summary>
    public static void SetGamma(float value, PostProcessVolume? postProcessVolume)
    {
        if (postProcessVolume == null || !postProcessVolume.Profile.TryGet(out LiftGammaGain liftGammaGain))
        {
            return;
        }

        float g = GammaFromSetting(value);
        liftGammaGain.GammaOverride = true;
        liftGammaGain.Gamma = new Vector4(g, g, g, g);
    }

    /// <summary>clamp(value / 10 - 1, -1, 1) x 0.5; a value that is not a number gives 0.5.</summary>
    public static float GammaFromSetting(float value) =>
        float.IsNaN(value) ? 0.5f : Mathf.Clamp((value / NEUTRAL_GAMMA) - 1f, -1f, 1f) * 0.5f;

    /// <summary>Stores and applies a resolution with the window mode of the stored "screen_mode".</summary>
    public static void SetResolution(int width, int height)
    {
        EnginePrefs.SetInt(RESOLUTION_X, width);
        EnginePrefs.SetInt(RESOLUTION_Y, height);
        Screen.SetResolution(width, height, StoredFullScreenMode());
    }

    /// <summary>Whether a window of this size can show the game.</summary>
    public static bool IsUsableResolution(int width, int height) =>
        width >= MIN_RESOLUTION_WIDTH && height >= MIN_RESOLUTION_HEIGHT && width <= MAX_RESOLUTION && height <= MAX_RESOLUTION;

    /// <summary>The stored "res_x" x "res_y", when both are stored and usable; the window opens at it.</summary>
    public static bool TryGetStoredResolution(out int width, out int height)
    {
        width = EnginePrefs.GetInt(RESOLUTION_X, 0);
        height = EnginePrefs.GetInt(RESOLUTION_Y, 0);
        return EnginePrefs.HasKey(RESOLUTION_X) && EnginePrefs.HasKey(RESOLUTION_Y) && IsUsableResolution(width, height);
    }

    /// <summary>The window mode of the stored "screen_mode" (default 0, exclusive full screen).</summary>
    public static FullScreenMode StoredFullScreenMode() => ScreenModeToFullScreenMode(EnginePrefs.GetInt(SCREEN_MODE, 0));

    public static float GetDefaultUIScale() => PC_DEFAULT_UI_SCALE;

    /// <summary>The width of the display's last listed resolution, 1920 when it lists none.</summary>
    public static int GetDefaultResolutionWidth() => Screen.Resolutions.Count > 0 ? Screen.Resolutions[^1].Width : DEFAULT_RESOLUTION_WIDTH;

    /// <summary>The height of the display's last listed resolution, 1080 when it lists none.</summary>
    public static int GetDefaultResolutionHeight() => Screen.Resolutions.Count > 0 ? Screen.Resolutions[^1].Height : DEFAULT_RESOLUTION_HEIGHT;

    /// <summary>
    /// Whether the last save may be continued: the version is exactly "4", the path is a relative path inside
    /// "Saves/" and the file exists. Never fails; any error of the check means no.
    /// </summary>
    public static async Task<bool> HaveSaveToContinue()
    {
        if (PlayerPreferences.GetString(LAST_SAVE_VERSION_KEY, string.Empty) != GameState.HIGHSCORE_SAVE_FILE_VERSION)
        {
            return false;
        }

        string path = GetLastSaveFilePath();
        if (!IsContinuablePath(path))
        {
            return false;
        }

        try
        {
            return await Platform.FileExistsAsync(path);
        }
        catch (Exception)
        {
            return false;
        }
    }

    public static string GetLastSaveFilePath() => PlayerPreferences.GetString(LAST_SAVE_KEY, string.Empty);

    /// <summary>The stored path comes from a file on disk: only a relative path that stays under "Saves/" is used.</summary>
    public static bool IsContinuablePath(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || !path.StartsWith(GameState.SAVE_FOLDER_PATH, StringComparison.Ordinal))
        {
            return false;
        }

        return StandalonePlatform.GetContainedPath(path, GameState.SAVE_FOLDER_PATH) is not null;
    }

    /// <summary>Forgets that the settings were applied (tests; a new process).</summary>
    internal static void Reset() => Loaded = false;
}
