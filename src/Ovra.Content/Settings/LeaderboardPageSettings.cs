using Ovra.Engine.Assets;

namespace Ovra.Content.Settings;

/// <summary>The leaderboard page's tabs, in order.</summary>
public sealed class LeaderboardPageSettings : DataAsset
{
    public List<LeaderboardTabSetting> Tabs = new();
}
