using Ovra.Engine.UI;

namespace Ovra.Leaderboard;

/// <summary>One row of a board. <see cref="Position"/> is the rank as the back end gives it; <see cref="Island"/> is read from the score's tag.</summary>
public readonly record struct LeaderboardEntry(
    int Position,
    string DisplayName,
    int Score,
    bool IsMyScore,
    int Island,
    UiTexture? AvatarTexture = null,
    bool FlipAvatarVertically = false,
    ulong SteamUserId = 0);
