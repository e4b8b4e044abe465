/*
 * Holds the string keys under which SoundBank stores and looks up its clips: constants for single
 * clips, and two methods that compose the keys of ambience beds and music tracks. The bank
 * compares keys ordinally, so a key that differs even in case from the one a clip was added under
 * makes SoundBank.Get throw. Adding two clips under one key throws as well, so the values must
 * stay distinct.
 */
namespace Ovra.Content.Sound;

/// <summary>Names of the synthesized clips.</summary>
public static class SoundNames
{
    public const string MENU_CLICK = "ui_menu_click";
    public const string PACK_SELECTED = "ui_pack_selected";
    public const string MENU_SELECT = "ui_menu_select";
    public const string PAGE_EXIT = "ui_page_exit";
    public const string SLIDER_CHANGE = "ui_slider_change";
    public const string BUILDING_BAR_POP = "ui_building_bar_pop";
    public const string ACTIVATE_CARD = "ui_activate_card";
    public const string DEACTIVATE_CARD = "ui_deactivate_card";
    public const string TOGGLE_MODE = "ui_toggle_mode";
    public const string RANK_DOWN = "ui_rank_down";
    public const string RANK_UP = "ui_rank_up";
    public const string NEW_HIGH_SCORE = "ui_new_high_score";
    public const string TUTORIAL_OPEN = "ui_tutorial_open";
    public const string TUTORIAL_CLOSE = "ui_tutorial_close";
    public const string PLACE_SPIRIT = "ui_place_spirit";

    public const string PLACE_POSITIVE = "place_positive";
    public const string PLACE_NEUTRAL = "place_neutral";
    public const string PLACE_NEGATIVE = "place_negative";
    public const string DEMOLISH = "demolish";
    public const string COIN_GAIN = "coin_gain";
    public const string COIN_LOSS = "coin_loss";
    public const string SCORE_LOOP = "score_loop";
    public const string TRAVEL_LOOP = "travel_loop";
    public const string CELEBRATION = "celebration";
    public const string GAME_OVER = "game_over";

    public const string MUSIC_STINGER = "music_stinger";
    public const string MUSIC_PREFIX = "music_track_";
    /// <summary>
    /// Counts tracks, not the last index: 3 covers the indices 0 to 2 of Music.
    /// </summary>
    public const int MUSIC_TRACK_COUNT = 3;

    public const string WEATHER_RAIN = "weather_rain";
    public const string WEATHER_WIND = "weather_wind";
    public const string WEATHER_STORM = "weather_rain_wind";

    /// <summary>"ambience_" + lower-case biome name + "_day" or "_night".</summary>
    public static string Ambience(string biome, bool night) => "ambience_" + biome.ToLowerInvariant() + (night ? "_night" : "_day");

    /// <summary>
    /// The index starts at zero but the names start at one, so 0 gives "music_track_1" and 2 gives
    /// "music_track_3".
    /// </summary>
    public static string Music(int index) => MUSIC_PREFIX + (index + 1);
}
