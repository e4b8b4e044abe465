/*
 * Plain data without logic: one shared array of strings that a test can search for a clash.
 */
namespace Ovra.Content.Tests.Buildings;

/// <summary>The game's fixed preference keys; names that become preference keys must not equal any of them.</summary>
internal static class PreferenceKeys
{
    /// <summary>
    /// The readonly keyword fixes the reference, not the elements, so a write to the array would
    /// reach every later reader. Case matters in an ordinal comparison: "CompletedGame" is the one
    /// entry with capitals, and "completedgame" would not match it.
    /// </summary>
    public static readonly string[] Fixed =
    {
        "last_save_key", "last_save_version", "active_language_key", "twitch_channel_name", "user_ui_scale", "master_audio_volume",
        "music_audio_volume", "effects_audio_volume", "camera_speed_multiplier", "camera_speed_multiplier_rotation",
        "camera_speed_multiplier_zoom", "time_of_day", "gamma", "tutorial", "sandbox_tutorial", "first_tutorial_played",
        "next_island_tip_count", "CompletedGame", "toolbar_keyboard_shortcuts", "tooltip_style", "always_advanced_tooltip",
        "gamepad_persistent_tooltip_toggle", "world_tooltips", "hotkey_style", "building_outline", "camera_invert_vertical",
        "camera_invert_horizontal", "camera_screen_edge_pan", "camera_shake", "daynight_cycle", "fog_density", "anti_aliasing",
        "auto_save", "sandbox_collision", "high_score_real", "high_score_island_real", "high_score_finished", "twitch_vote_island",
        "twitch_vote_building_packs", "twitch_vote_burn_card_packs", "twitch_vote_duration", "twitch_vote_cooldown",
    };
}
