/*
 * Declares the fixed table of achievements as shared immutable records and passes reports about
 * them on to Platform, which hands them to the device's implementation. Reporting code picks an
 * entry, compares its own count with the entry's TargetUnlock, and calls one of the two forwarding
 * methods; nothing here counts or remembers progress. The keys must stay in step with
 * AndroidAchievementMapper, whose table repeats them.
 */
namespace PlatformToolkit;

/// <summary>The achievements of the game, with the count at which the reporting code unlocks each.</summary>
public static class GameAchievements
{
    /// <summary>
    /// The arguments are the key, PS4ID, PS5ID, GameCoreID and the target. PS4ID is 0 in every
    /// entry, while PS5ID and GameCoreID carry one running number from 1 to 38, as number and as
    /// text, so the two must be changed together.
    /// </summary>
    public static readonly GameAchievement AchNewcomer = new("ach_newcomer", 0, 1, "1", 1);
    /// <summary>
    /// This entry and the next three form a rising series: a count of 30,000 meets the targets
    /// 5,000, 15,000 and 30,000 but not yet 60,000.
    /// </summary>
    public static readonly GameAchievement AchMayor = new("ach_mayor", 0, 2, "2", 5_000);
    public static readonly GameAchievement AchKing = new("ach_king", 0, 3, "3", 15_000);
    public static readonly GameAchievement AchEmperor = new("ach_emperor", 0, 4, "4", 30_000);
    public static readonly GameAchievement AchDeity = new("ach_deity", 0, 5, "5", 60_000);
    /// <summary>
    /// Targets double along this series of three: 60, 120, 240.
    /// </summary>
    public static readonly GameAchievement AchBuilder = new("ach_builder", 0, 6, "6", 60);
    public static readonly GameAchievement AchConstructor = new("ach_constructor", 0, 7, "7", 120);
    public static readonly GameAchievement AchArchitect = new("ach_architect", 0, 8, "8", 240);
    /// <summary>
    /// Targets rise by 5 along this series of three: 5, 10, 15.
    /// </summary>
    public static readonly GameAchievement AchTraveler = new("ach_traveler", 0, 9, "9", 5);
    public static readonly GameAchievement AchAdventurer = new("ach_adventurer", 0, 10, "10", 10);
    public static readonly GameAchievement AchExplorer = new("ach_explorer", 0, 11, "11", 15);
    public static readonly GameAchievement AchPuzzleSolver = new("ach_puzzle_solver", 0, 12, "12", 100);
    /// <summary>
    /// Another series of three, with targets 35, 75 and 150; each step has its own key and is
    /// unlocked separately.
    /// </summary>
    public static readonly GameAchievement AchNiceSpot = new("ach_nice_spot", 0, 13, "13", 35);
    public static readonly GameAchievement AchBrilliantPosition = new("ach_brilliant_position", 0, 14, "14", 75);
    public static readonly GameAchievement AchPerfectlyPlaced = new("ach_perfectly_placed", 0, 15, "15", 150);
    public static readonly GameAchievement AchSlowBurn = new("ach_slow_burn", 0, 16, "16", 1_000);
    public static readonly GameAchievement AchQuellvin = new("ach_quellvin", 0, 17, "17", 1_400);
    public static readonly GameAchievement AchTallTale = new("ach_tall_tale", 0, 18, "18", 10);
    public static readonly GameAchievement AchBlessed = new("ach_blessed", 0, 19, "19", 8);
    public static readonly GameAchievement AchTactician = new("ach_tactician", 0, 20, "20", 125);
    public static readonly GameAchievement AchSpectacular = new("ach_spectacular", 0, 21, "21", 3);
    /// <summary>
    /// A target of 1 is met by the first count, so there is no partial progress to report.
    /// </summary>
    public static readonly GameAchievement AchCozy = new("ach_cozy", 0, 22, "22", 1);
    public static readonly GameAchievement AchInterconnected = new("ach_interconnected", 0, 23, "23", 2);
    public static readonly GameAchievement AchFluttering = new("ach_fluttering", 0, 24, "24", 50);
    public static readonly GameAchievement AchStudious = new("ach_studious", 0, 25, "25", 10);
    public static readonly GameAchievement AchFortunate = new("ach_fortunate", 0, 26, "26", 60);
    public static readonly GameAchievement AchCrammed = new("ach_crammed", 0, 27, "27", 20);
    public static readonly GameAchievement AchForested = new("ach_forested", 0, 28, "28", 15);
    public static readonly GameAchievement AchRenovating = new("ach_renovating", 0, 29, "29", 40);
    public static readonly GameAchievement AchSteadfast = new("ach_steadfast", 0, 30, "30", 2);
    public static readonly GameAchievement AchPlanner = new("ach_planner", 0, 31, "31", 3);
    public static readonly GameAchievement AchCoordinated = new("ach_coordinated", 0, 32, "32", 2);
    public static readonly GameAchievement AchRespectful = new("ach_respectful", 0, 33, "33", 1);
    public static readonly GameAchievement AchFrugal = new("ach_frugal", 0, 34, "34", 5);
    public static readonly GameAchievement AchProtective = new("ach_protective", 0, 35, "35", 3);
    public static readonly GameAchievement AchOdyssey = new("ach_odyssey", 0, 36, "36", 3);
    public static readonly GameAchievement AchScrupulous = new("ach_scrupulous", 0, 37, "37", 2_000);
    public static readonly GameAchievement AchCentral = new("ach_central", 0, 38, "38", 2);

    /// <summary>
    /// Forwards at once without looking at TargetUnlock, so the caller must already have decided
    /// that the achievement is earned.
    /// </summary>
    public static void UnlockAchievement(GameAchievement achievement) => Platform.UnlockAchievement(achievement);

    /// <summary>
    /// The progress value goes on unchanged: it is neither clamped to the range up to TargetUnlock
    /// nor turned into a percentage here.
    /// </summary>
    public static void SetAchievementProgress(GameAchievement achievement, int progress) => Platform.SetAchievementProgress(achievement, progress);

    /// <summary>One achievement: its key, its position in the table (as number and text) and its target count.</summary>
    public sealed record GameAchievement(string SteamID, int PS4ID, int PS5ID, string GameCoreID, int TargetUnlock);
}
