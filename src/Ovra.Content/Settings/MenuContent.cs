using Ovra.Content.Loading;

namespace Ovra.Content.Settings;

/// <summary>The asset kinds of the game-over window, the ranks panel and the leaderboard page, and photo mode's filters.</summary>
public static class MenuContent
{
    public static void Register(ContentSchema schema)
    {
        schema.AddResolver(MenuContentContext.Default);
        schema.AddKind<GameOverWindowSettings>(nameof(GameOverWindowSettings));
        schema.AddKind<CurrentRanksSettings>(nameof(CurrentRanksSettings));
        schema.AddKind<LeaderboardPageSettings>(nameof(LeaderboardPageSettings));
    }
}
