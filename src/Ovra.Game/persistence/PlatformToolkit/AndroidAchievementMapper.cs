/*
 * Translates an achievement key into its game-services identifier through a fixed table that is
 * built once, when the type is initialized. The table holds the same 38 keys that GameAchievements
 * declares, so an achievement added there also needs an entry here before the lookup can find it.
 */
namespace PlatformToolkit.Runtime;

/// <summary>
/// Maps achievement keys to game-services identifiers. The local back end has no online project, so each
/// key is its own identifier.
/// </summary>
public static class AndroidAchievementMapper
{
    /// <summary>
    /// Keys compare ordinally, so ach_king is found and Ach_King is not. With this index form of
    /// the initializer a repeated key silently overwrites the earlier value instead of throwing, so
    /// a duplicate would not show up at start.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> AchievementMapping = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["ach_newcomer"] = "ach_newcomer",
        ["ach_mayor"] = "ach_mayor",
        ["ach_king"] = "ach_king",
        ["ach_emperor"] = "ach_emperor",
        ["ach_deity"] = "ach_deity",
        ["ach_builder"] = "ach_builder",
        ["ach_constructor"] = "ach_constructor",
        ["ach_architect"] = "ach_architect",
        ["ach_traveler"] = "ach_traveler",
        ["ach_adventurer"] = "ach_adventurer",
        ["ach_explorer"] = "ach_explorer",
        ["ach_puzzle_solver"] = "ach_puzzle_solver",
        ["ach_nice_spot"] = "ach_nice_spot",
        ["ach_brilliant_position"] = "ach_brilliant_position",
        ["ach_perfectly_placed"] = "ach_perfectly_placed",
        ["ach_slow_burn"] = "ach_slow_burn",
        ["ach_quellvin"] = "ach_quellvin",
        ["ach_tall_tale"] = "ach_tall_tale",
        ["ach_blessed"] = "ach_blessed",
        ["ach_tactician"] = "ach_tactician",
        ["ach_spectacular"] = "ach_spectacular",
        ["ach_cozy"] = "ach_cozy",
        ["ach_interconnected"] = "ach_interconnected",
        ["ach_fluttering"] = "ach_fluttering",
        ["ach_studious"] = "ach_studious",
        ["ach_fortunate"] = "ach_fortunate",
        ["ach_crammed"] = "ach_crammed",
        ["ach_forested"] = "ach_forested",
        ["ach_renovating"] = "ach_renovating",
        ["ach_steadfast"] = "ach_steadfast",
        ["ach_planner"] = "ach_planner",
        ["ach_coordinated"] = "ach_coordinated",
        ["ach_respectful"] = "ach_respectful",
        ["ach_frugal"] = "ach_frugal",
        ["ach_protective"] = "ach_protective",
        ["ach_odyssey"] = "ach_odyssey",
        ["ach_scrupulous"] = "ach_scrupulous",
        ["ach_central"] = "ach_central",
    };

    /// <summary>
    /// A key outside the table gives null rather than an exception, so the caller has to handle
    /// that case; a null key still throws ArgumentNullException from the dictionary.
    /// </summary>
    public static string? MapSteamToAndroid(string key) => AchievementMapping.TryGetValue(key, out string? identifier) ? identifier : null;
}
