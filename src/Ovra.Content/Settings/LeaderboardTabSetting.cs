using System.Text.Json.Serialization;
using Ovra.Leaderboard;
using Ovra.Localization;

namespace Ovra.Content.Settings;

/// <summary>One tab of the leaderboard page: its button caption, the header under the title, its board view and its position.</summary>
public sealed class LeaderboardTabSetting
{
    [JsonConverter(typeof(LocalizedStringJsonConverter))]
    public LocalizedString Caption;

    [JsonConverter(typeof(LocalizedStringJsonConverter))]
    public LocalizedString Header;

    /// <summary>The header while the page's switch shows the top of the board instead of the player's neighbourhood.</summary>
    [JsonConverter(typeof(LocalizedStringJsonConverter))]
    public LocalizedString TopHeader;

    public LeaderboardType Type;

    /// <summary>The tab's position in the page's tab list.</summary>
    public int Index;
}
