/*
 * Selects which board view a fetch returns; LocalLeaderboard faults the task for the four friend
 * views.
 */
namespace Ovra.Leaderboard;

public enum LeaderboardType
{
    Global = 0,
    GlobalAroundPlayer = 1,
    Friends = 2,
    FriendAroundPlayer = 3,
    WeeklyGlobal = 4,
    WeeklyGlobalAroundPlayer = 5,
    WeeklyFriends = 6,
    WeeklyFriendAroundPlayer = 7,
}
